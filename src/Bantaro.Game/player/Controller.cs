/*
 * Runs the player's character: input events start attacks, skills, the usable item and the dodge,
 * while Update drives movement, cooldowns, the HUD and buff expiry. Awake creates the inputs,
 * OnEnable hooks them up, and Start binds the HUD and the equipped buff. Attacks and skills 1 and
 * 2 set isAttacking, which blocks movement and further skills until an animation event clears it.
 * In network play, a copy this peer does not own ignores input and skips Update.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.Input;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Player;

using UI = Bantaro.Game.UI.UI;

/// <summary>
/// Turns the player's input into play: movement relative to the camera, the nearest enemy as target, the
/// auto-attack, the two skills, the usable item and the dodge with their cooldowns and HUD overlays.
/// </summary>
public partial class Controller : NetworkBehaviour
{
    /// <summary>
    /// Holds the last controller to wake, whoever owns it; LocalPlayer holds the one this peer
    /// owns.
    /// </summary>
    [ClearOnReset] public static Controller? Player;
    [ClearOnReset] public static Controller? LocalPlayer;

    public Inputs? inputs;
    public Transform? cameramain;
    public float range = 8.46f;
    public float playerSpeed;
    public float walkingSpeed;
    public float SprintingSpeed;
    public bool IsSprinting;
    public float gravityValue = -9.81f;
    public Vector3 playerVelocity;
    public bool groundedPlayer;
    public float rotationSpeed;
    public Collider[] detectedEnemies = Array.Empty<Collider>();
    public Collider? closestEnemy;
    public bool isAttacking;
    public bool isWalking;
    public bool isRunning;
    public float skill1CooldownDuration = 5f;
    public float skill2CooldownDuration = 10f;
    public float skill3CooldownDuration = 15f;
    public float dodgeCooldownDuration = 2f;
    public bool isSkill1OnCooldown, isSkill2OnCooldown, isSkill3OnCooldown, isDodgeOnCooldown;
    public float skill1CooldownTimer, skill2CooldownTimer, skill3CooldownTimer, dodgeCooldownTimer;
    public BuffSO? buffSO;
    /// <summary>
    /// Together with cooldownuse this tracks the running buff: the flag says one is applied, the
    /// counter holds its remaining seconds.
    /// </summary>
    public bool activated;
    public float cooldownuse;
    public UI? ui;
    public OnScreenButton? S1, S2, potion, Dodge;
    public GameObject? S1_Panel, S2_Panel, potion_Panel, Dodge_Panel;
    public Text? skill1CooldownText, skill2CooldownText, skill3CooldownText;
    public Image? AAsprite;

    // Movement and targeting need the physics layer; they live beside this file.
    partial void BindMover();
    partial void MoveAndTarget();

    /// <summary>
    /// Looked up on each use, so callers must handle null when there is no SaveGame.
    /// </summary>
    private static Playerdata? Record => SaveGame.Instance ? SaveGame.Instance!.playerData : null;

    /// <summary>True when a network manager exists.</summary>
    public bool IsNetworked() => NetworkManager.Singleton;

    // In network play only the copy this peer owns reacts; in single play there is no owner to ask.
    private bool Passive => IsNetworked() && !IsOwner;

    // A fallen character lies still until it is removed: it neither moves nor strikes any more.
    private playerstate? _state;
    /// <summary>
    /// The component is cached after the first lookup, as this is asked every frame; a character
    /// without a playerstate never counts as fallen.
    /// </summary>
    private bool Fallen
    {
        get
        {
            _state ??= GetComponent<playerstate>();
            return _state && _state!.isdead;
        }
    }

    private bool Acts => !Passive && !Fallen;

    protected override void Awake()
    {
        Player = this;
        inputs = new Inputs();
    }

    public override void OnNetworkSpawn()
    {
        if (IsOwner) LocalPlayer = this;
    }

    protected override void OnEnable()
    {
        if (inputs is null) return;
        inputs.Enable();
        var map = inputs.Player;
        // Acts is tested when the input fires, not when it is hooked up, so losing ownership or
        // dying takes effect at once.
        map.AutoAttack.performed += _ => { if (Acts) AA(); };
        map.Skill1.performed += _ => { if (Acts) Skill1(); };
        map.Skill2.performed += _ => { if (Acts) Skill2(); };
        map.Skill3.performed += _ => { if (Acts) Skill3(); };
        map.Sprint.started += _ => { if (Acts) onSprint(); };
        // Tests Passive alone, so releasing the button ends the sprint even for a fallen
        // character.
        map.Sprint.canceled += _ => { if (!Passive) onSprintCancelled(); };
    }

    protected override void OnDisable() => inputs?.Disable();

    protected override void OnDestroy()
    {
        // A buff that is still running when the character goes (level end, death, scene change) ends with it,
        // so its bonus never outlives the run it was bought for.
        if (activated && buffSO && Record is { } r) buffSO!.Remove(r);
        activated = false;
        // OnDisable just switches the inputs off, so they can be enabled again; disposing is final
        // and waits for destruction.
        inputs?.Dispose();
    }

    protected override void Start()
    {
        Log.Info("this is start:) ");
        // Single play binds the HUD and loads the equipped item's buff; in network play the owner
        // binds the HUD alone, so other players' copies never drive this screen's buttons.
        if (!IsNetworked())
        {
            Asignall();
            var id = Record?.CharacterInfo.UsableEquipped?.buffID;
            buffSO = string.IsNullOrEmpty(id) ? null : Resources.Load<BuffSO>("Buff/" + id);
        }
        else if (IsOwner) Asignall();
    }

    public void Asignall()
    {
        BindMover();
        cameramain = Camera.main ? Camera.main!.transform : null;
        ui = UI.managerui;
        if (ui)
        {
            S1 = ui!.skill1 ? ui.skill1!.GetComponent<OnScreenButton>() : null;
            S2 = ui.skill2 ? ui.skill2!.GetComponent<OnScreenButton>() : null;
            potion = ui.potion ? ui.potion!.GetComponent<OnScreenButton>() : null;
            Dodge = ui.dodge ? ui.dodge!.GetComponent<OnScreenButton>() : null;
            skill1CooldownText = ui.skill1CooldownText;
            skill2CooldownText = ui.skill2CooldownText;
            // The third skill slot is the usable item, so its label, button and panel come from
            // the potion widgets.
            skill3CooldownText = ui.Potion;
            S1_Panel = ui.panel1;
            S2_Panel = ui.panel2;
            potion_Panel = ui.panel3;
            Dodge_Panel = ui.panel4;
            AAsprite = ui.AAsprite ? ui.AAsprite!.GetComponent<Image>() : null;
        }
        skill1CooldownText = EnsureCooldownLabel(skill1CooldownText, S1_Panel, "Skill 1 Cooldown");
        skill2CooldownText = EnsureCooldownLabel(skill2CooldownText, S2_Panel, "Skill 2 Cooldown");
        skill3CooldownText = EnsureCooldownLabel(skill3CooldownText, potion_Panel, "Skill 3 Cooldown");
    }

    /// <summary>Makes sure a cooldown overlay has its label, styled to fill the panel.</summary>
    public Text? EnsureCooldownLabel(Text? label, GameObject? panel, string objectName)
    {
        // Without a panel there is nothing to attach to, so the label goes back unstyled and may
        // be null.
        if (!panel) return label;
        if (!label)
        {
            // Creating the object with a RectTransform is what makes the cast below valid.
            var go = new GameObject(objectName, typeof(RectTransform));
            go.transform.SetParent(panel!.transform, false);
            label = go.AddComponent<Text>();
        }
        var rect = (RectTransform)label!.transform;
        // Anchors from 0 to 1 with zero offsets stretch the label over the whole panel, whatever
        // its size.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        rect.localScale = Vector3.One;
        label.alignment = TextAlignment.Center;
        label.fontSize = 28;
        label.fontStyle = FontStyles.Bold;
        label.color = Color.white;
        // Keeps the label from catching presses meant for the button.
        label.raycastTarget = false;
        var outline = label.GetComponent<Outline>() ?? label.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 0, 1);
        outline.effectDistance = new Vector2(1.5f, -1.5f);
        // The last sibling is drawn on top, so the panel's other children do not cover the number.
        rect.SetAsLastSibling();
        label.text = "";
        return label;
    }

    protected override void Update()
    {
        if (Passive) return;
        // A fallen character stops moving, but its cooldowns and buff go on counting.
        if (!Fallen) MoveAndTarget();
        // Timers are counted down before the overlay is drawn, so the HUD shows this frame's
        // values.
        HandleCooldowns();
        UpdateCooldownUI();
        // Tick returns true once per buff, so the bonus is taken off once. With 5 s left and 0.5 s
        // frames, the counter reaches 0 on frame 10 and -0.5 on frame 11, and the buff ends on
        // frame 12.
        if (BuffExpiry.Tick(ref activated, ref cooldownuse, Time.deltaTime) && buffSO && Record is { } r) buffSO!.Remove(r);
    }

    /// <summary>
    /// The network static is this peer's own animator; the other may belong to whichever character
    /// woke last.
    /// </summary>
    private AnimatorManager? Animators => IsNetworked() ? AnimatorManager.netanims : AnimatorManager.animatorManager;

    /// <summary>
    /// Unlike the skills, this has no cooldown and does not check isAttacking, so each press
    /// triggers the animation again.
    /// </summary>
    public void AA()
    {
        isWalking = false;
        isRunning = false;
        isAttacking = true;
        Animators?.AA();
        RotateToEnemy();
    }

    public void RotateToEnemy()
    {
        if (!closestEnemy)
        {
            Log.Info("No enemies in range for auto attack.");
            return;
        }
        Log.Info("Enemy in range: " + closestEnemy!.gameObject.name);
        var d = closestEnemy.transform.position - transform.position;
        // Dropping the height difference keeps the character upright when the enemy stands higher
        // or lower.
        d.Y = 0f;
        // An enemy directly above or below leaves no horizontal direction to look along.
        if (d.LengthSquared() < MovementRules.ZeroDirection) return;
        var look = MathX.LookRotation(d, Vector3.UnitY);
        // Each call turns part of the way: a rotationSpeed of 10 and a 0.02 s frame cover 0.2 of
        // the angle. The clamp stops a long frame from turning past the target.
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Math.Clamp(rotationSpeed * Time.deltaTime, 0f, 1f));
    }

    public void Skill1()
    {
        // A refused press changes nothing, so it neither restarts the cooldown nor interrupts the
        // current attack.
        if (isSkill1OnCooldown || isAttacking) return;
        isAttacking = true;
        Animators?.S1();
        RotateToEnemy();
        CooldownRules.Start(ref isSkill1OnCooldown, ref skill1CooldownTimer, skill1CooldownDuration);
    }

    public void Skill2()
    {
        if (isSkill2OnCooldown || isAttacking) return;
        isAttacking = true;
        Animators?.S2();
        RotateToEnemy();
        CooldownRules.Start(ref isSkill2OnCooldown, ref skill2CooldownTimer, skill2CooldownDuration);
    }

    public void Skill3()
    {
        // Without a buff the press is ignored and costs no cooldown. Using the item sets no attack
        // flag, so the character can keep moving.
        if (isSkill3OnCooldown || isAttacking || !buffSO) return;
        if (!IsNetworked() && Record is { } r)
        {
            // One flag and one counter track a single buff. At the default values the 15 s
            // cooldown outlasts the 5 s duration, so the bonus is removed before it can be applied
            // again.
            buffSO!.Apply(r);
            activated = true;
            cooldownuse = buffSO.duration;
        }
        CooldownRules.Start(ref isSkill3OnCooldown, ref skill3CooldownTimer, skill3CooldownDuration);
    }

    public void onSprint()
    {
        // The sprint input plays the dodge and is held back by the dodge cooldown alone, so it
        // also works during an attack.
        if (isDodgeOnCooldown) return;
        Animators?.Dodge();
        CooldownRules.Start(ref isDodgeOnCooldown, ref dodgeCooldownTimer, dodgeCooldownDuration);
    }

    public void onSprintCancelled() => IsSprinting = false;

    /// <summary>Ends the attack; for animation events of the character.</summary>
    public void EndAttack() => isAttacking = false;

    public void HandleCooldowns()
    {
        float dt = Time.deltaTime;
        TickSkill(ref isSkill1OnCooldown, ref skill1CooldownTimer, skill1CooldownDuration, S1, S1_Panel, skill1CooldownText, dt);
        TickSkill(ref isSkill2OnCooldown, ref skill2CooldownTimer, skill2CooldownDuration, S2, S2_Panel, skill2CooldownText, dt);
        TickSkill(ref isSkill3OnCooldown, ref skill3CooldownTimer, skill3CooldownDuration, potion, potion_Panel, skill3CooldownText, dt);
        // The dodge has no fill or countdown text, so just its panel is switched off at the end.
        if (CooldownRules.Tick(ref isDodgeOnCooldown, ref dodgeCooldownTimer, dt) && Dodge_Panel) Dodge_Panel!.SetActive(false);
    }

    private static void TickSkill(ref bool on, ref float timer, float duration, OnScreenButton? button, GameObject? panel, Text? label, float dt)
    {
        if (!on) return;
        // The flag and timer are passed by reference, so the countdown lands in the controller's
        // own fields.
        bool finished = CooldownRules.Tick(ref on, ref timer, dt);
        var fill = panel ? panel!.GetComponent<Image>() : null;
        if (fill) fill!.fillAmount = CooldownRules.Fill(timer, duration);
        // Disabled on every frame of the cooldown, then enabled again below on the frame it
        // finishes.
        if (button) button!.enabled = false;
        if (!finished) return;
        if (button) button!.enabled = true;
        if (label) label!.text = "";
        if (panel) panel!.SetActive(false);
    }

    public void UpdateCooldownUI()
    {
        ShowOverlay(isSkill1OnCooldown, skill1CooldownTimer, skill1CooldownText, S1_Panel);
        ShowOverlay(isSkill2OnCooldown, skill2CooldownTimer, skill2CooldownText, S2_Panel);
        ShowOverlay(isSkill3OnCooldown, skill3CooldownTimer, skill3CooldownText, potion_Panel);
        // Only switches the panel on; HandleCooldowns switches it off when the dodge cooldown
        // ends.
        if (isDodgeOnCooldown && Dodge_Panel) Dodge_Panel!.SetActive(true);
    }

    private void ShowOverlay(bool on, float timer, Text? label, GameObject? panel)
    {
        // The attack state goes into the rule along with the timer, so an overlay's text and
        // visibility are decided in one place for all three slots.
        var (text, shown) = CooldownRules.Overlay(on, timer, isAttacking);
        if (label) label!.text = text;
        if (panel) panel!.SetActive(shown);
    }
}
