/*
 * Polls the keys each frame in Update and turns them into movement and clip changes on its own
 * object. Holding the up arrow raises move until walking becomes running; letting go resets it
 * and, after a run, sets stop, which drives a fading slide over the next frames. Start looks up
 * the ClipAnimation first; without one the arrows still walk and turn the model.
 */
using Bantaro.Platform;
using Bantaro.Platform.Input;

namespace Bantaro.Game.Player;

/// <summary>
/// Arrow keys walk, run and turn a model and letter keys play its clips, for trying out animated models in a
/// scene. Nothing else in the game refers to it.
/// </summary>
public class Move : Behaviour
{
    /// <summary>
    /// Decides between walk and run and is not a speed; distances come from AddWalkSpeed and
    /// AddRunSpeed.
    /// </summary>
    public float move = 20f;
    public bool stop;
    public float blend;
    public float delay;
    public float AddRunSpeed = 1f;
    public float AddWalkSpeed = 1f;
    public bool hasAniComp;

    private ClipAnimation? anim;

    /// <summary>Where the keys come from; a test puts its own in place.</summary>
    internal Func<Key, bool> Held = LegacyInput.GetKey;
    internal Func<Key, bool> Released = LegacyInput.GetKeyUp;

    /// <summary>
    /// Where back is true, idle01 is queued after the clip; "dead away", "drop down" and "dead"
    /// queue nothing.
    /// </summary>
    private static readonly (Key key, string clip, float fade, bool back)[] ClipKeys =
    {
        (Key.V, "damage away", 0.2f, true),
        (Key.C, "dead away", 0.2f, false),
        (Key.E, "attack03", 0.2f, true),
        (Key.Q, "attack01", 0.2f, true),
        (Key.W, "attack02", 0.2f, true),
        (Key.A, "drop down", 0.2f, false),
        (Key.Z, "sit up", 0.2f, true),
        (Key.S, "damage", 0.1f, true),
        (Key.X, "dead", 0.1f, false),
        (Key.D, "idle02", 0.1f, true),
    };

    protected override void Start()
    {
        anim = GetComponent<ClipAnimation>();
        hasAniComp = anim is not null;
    }

    private void Forward(float distance) => transform.Translate(UnityForward * distance);

    private static readonly System.Numerics.Vector3 UnityForward = System.Numerics.Vector3.UnitZ;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Held(Key.UpArrow))
        {
            if (hasAniComp)
            {
                // Grows by 1.5% per frame, so from 20 it passes 250 on the 170th held frame.
                move *= 1.015f;
                if (move > 250f && anim!.Has("run"))
                {
                    anim.CrossFade("run", 0.3f);
                    Forward(AddRunSpeed * 20f * dt);
                }
                else
                {
                    anim!.Play("walk");
                    Forward(AddWalkSpeed * 5f * dt);
                }
            }
            else Forward(AddWalkSpeed * 5f * dt);
        }
        if (hasAniComp && Released(Key.UpArrow))
        {
            if (anim!.IsPlaying("walk")) anim.CrossFade("idle01", 0.3f);
            if (anim.IsPlaying("run"))
            {
                anim.CrossFade("idle01", 0.5f);
                stop = true;
            }
            move = 20f;
        }
        if (stop)
        {
            // The slide step shrinks as delay rises by 0.025 a frame, so it lasts about 40 frames;
            // at delay 0.5 it is half a run step. A step of 0 ends the slide and resets delay.
            blend = dt * 20f * AddRunSpeed * (1f - Math.Clamp(delay, 0f, 1f));
            if (blend > 0f)
            {
                Forward(blend);
                delay += 0.025f;
            }
            else
            {
                stop = false;
                delay = 0f;
            }
        }
        if (hasAniComp)
            foreach (var (key, clip, fade, back) in ClipKeys)
            {
                if (!Held(key)) continue;
                if (!anim!.Has(clip)) return;
                anim.CrossFade(clip, fade);
                if (back) anim.PlayQueued("idle01");
            }
        // Turns at 100 a second; holding both arrows cancels out.
        if (Held(Key.LeftArrow)) transform.Rotate(new System.Numerics.Vector3(0f, -100f * dt, 0f));
        if (Held(Key.RightArrow)) transform.Rotate(new System.Numerics.Vector3(0f, 100f * dt, 0f));
    }
}
