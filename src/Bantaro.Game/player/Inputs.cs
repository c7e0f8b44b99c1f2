/*
 * Turns the JSON in Description into live input actions and hands them out in two groups. The
 * constructor parses the text once, looks up both maps and their actions, and leaves the asset
 * disabled until a caller enables it or one of its maps. Callers either read actions through the
 * Player and Menu structs or register a receiver there, and Wire then connects each of the
 * receiver's methods to its action through Hook. The structs hold only a reference back to this
 * object, so actions and receiver lists are shared by all copies of them.
 */
using Bantaro.Platform.Input;

namespace Bantaro.Game.Player;

/// <summary>
/// The game's input actions: the map "Player" for play and "Menu" for touches on the adventure map, built from
/// the description below. Each user makes its own set, which starts disabled and sees the same devices.
/// </summary>
public sealed class Inputs : IDisposable
{
    /// <summary>The action set "inputs"; every on-screen control of the HUD feeds the virtual gamepad bound here.</summary>
    public const string Description = @"{
  ""name"": ""inputs"", ""version"": 1,
  ""maps"": [
    { ""name"": ""Player"", ""id"": ""3ef1dedb-9c8b-57c8-a73e-7bf33962c2ac"", ""actions"": [
        { ""name"": ""Move"", ""id"": ""23686101-3760-5484-bd42-9763fb96edab"", ""type"": ""value"", ""control"": ""Vector2"", ""initialStateCheck"": true, ""bindings"": [ { ""id"": ""3f4f5b74-685d-57f5-b1d2-6a18313d1586"", ""path"": ""<Gamepad>/leftStick"" } ] },
        { ""name"": ""Look"", ""id"": ""370b5264-a2c1-521f-95c4-e760bb78a208"", ""type"": ""value"", ""control"": ""Vector2"", ""initialStateCheck"": true, ""bindings"": [ { ""id"": ""fe5d3bfa-986c-54f2-967a-97a72837af36"", ""path"": ""<Gamepad>/rightStick"", ""processors"": ""ScaleVector2(x=100,y=100)"" } ] },
        { ""name"": ""AutoAttack"", ""id"": ""1d2e9f08-219e-5cc6-a378-350b035693f9"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""edc0f6cb-020f-54d1-9590-acae8b118d47"", ""path"": ""<Gamepad>/leftShoulder"" } ] },
        { ""name"": ""Skill1"", ""id"": ""df87350d-6e23-5034-8923-88cfdb85cea7"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""4cd73c7e-464d-54ea-a84a-ea18c9c9f47f"", ""path"": ""<Gamepad>/buttonEast"" } ] },
        { ""name"": ""Skill2"", ""id"": ""55e28726-e74e-5249-9765-884f46622673"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""75cfd5e0-5cbf-51ce-935d-1af5b3f80d7d"", ""path"": ""<Gamepad>/buttonNorth"" } ] },
        { ""name"": ""Skill3"", ""id"": ""10d54a78-9e37-53e7-bee7-3b161f797da3"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""c87614cf-c025-50aa-a7f8-ac4f33d54699"", ""path"": ""<Gamepad>/buttonWest"" } ] },
        { ""name"": ""Pause"", ""id"": ""747348a3-e771-5c95-bfc9-0f0f53dce59e"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""81ad47bd-661d-5a94-a03a-a50957463b9c"", ""path"": ""<Gamepad>/start"" } ] },
        { ""name"": ""Sprint"", ""id"": ""cb46193a-2396-5346-abcb-5a7c5d38f68e"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""2adf9205-7c89-5464-bb39-8e3142ce04f3"", ""path"": ""<Gamepad>/rightShoulder"" } ] },
        { ""name"": ""TouchAction"", ""id"": ""0acaab78-d75d-52e7-af36-ab71d8498007"", ""type"": ""value"", ""control"": ""Vector2"", ""initialStateCheck"": true, ""bindings"": [ { ""id"": ""b081b355-114e-5fce-895d-1f95f97ca72c"", ""path"": ""<Touchscreen>/position"" } ] },
        { ""name"": ""TouchPress"", ""id"": ""7f92b714-3f9a-5989-8dce-8ce99fa82abe"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""90a753f9-0535-5259-a105-c79a0625f060"", ""path"": ""<Touchscreen>/Press"" } ] }
    ] },
    { ""name"": ""Menu"", ""id"": ""bf29689f-65ab-58c8-90fb-8c67ba35caac"", ""actions"": [
        { ""name"": ""Start"", ""id"": ""f9c7d190-c027-53c1-bb3b-cd9b2671c5f7"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""215425a7-8bb3-5c6c-ac21-b45e3e876183"", ""path"": ""<Touchscreen>/Press"" } ] },
        { ""name"": ""Touch"", ""id"": ""fb66c497-d65f-5169-a7d9-8b708a4c618d"", ""type"": ""button"", ""control"": ""Button"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""d435befe-7f20-5cd3-9cc5-e7dc1d5a884e"", ""path"": ""<Touchscreen>/primaryTouch/press"" } ] },
        { ""name"": ""TouchPositions"", ""id"": ""764dee92-0e70-5308-b013-00865b0b3461"", ""type"": ""passThrough"", ""control"": ""Vector2"", ""initialStateCheck"": false, ""bindings"": [ { ""id"": ""ed084c16-b4c0-55e2-9311-818551c7ec88"", ""path"": ""<Touchscreen>/position"" } ] }
    ] }
  ]
}";

    /// <summary>
    /// Created once in the constructor and disposed of by Dispose; the maps and actions below
    /// belong to it.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// Found once at construction, so the properties of PlayerActions and MenuActions return them
    /// without a search by name.
    /// </summary>
    private readonly InputActionMap _player;
    private readonly InputActionMap _menu;
    private readonly InputAction _player_Move;
    private readonly InputAction _player_Look;
    private readonly InputAction _player_AutoAttack;
    private readonly InputAction _player_Skill1;
    private readonly InputAction _player_Skill2;
    private readonly InputAction _player_Skill3;
    private readonly InputAction _player_Pause;
    private readonly InputAction _player_Sprint;
    private readonly InputAction _player_TouchAction;
    private readonly InputAction _player_TouchPress;
    private readonly InputAction _menu_Start;
    private readonly InputAction _menu_Touch;
    private readonly InputAction _menu_TouchPositions;
    /// <summary>
    /// Records who is currently hooked to the map, and must stay in step with the handlers on the
    /// actions: a receiver is listed when Wire adds it and dropped when Wire takes it off. The
    /// lists live here and not in the structs, which are made anew on each read of Player or Menu.
    /// </summary>
    private readonly List<IPlayerActions> _playerReceivers = new();
    private readonly List<IMenuActions> _menuReceivers = new();

    /// <summary>Parses the description and finds every map and action; a missing one is an error here.</summary>
    public Inputs()
    {
        // Must come before the lookups, which search the parsed asset. A map or action renamed in
        // Description has to be renamed below too, or construction fails.
        asset = InputActionAsset.FromJson(Description, "inputs");
        _player = asset.FindActionMap("Player", true)!;
        _menu = asset.FindActionMap("Menu", true)!;
        _player_Move = _player.FindAction("Move", true)!;
        _player_Look = _player.FindAction("Look", true)!;
        _player_AutoAttack = _player.FindAction("AutoAttack", true)!;
        _player_Skill1 = _player.FindAction("Skill1", true)!;
        _player_Skill2 = _player.FindAction("Skill2", true)!;
        _player_Skill3 = _player.FindAction("Skill3", true)!;
        _player_Pause = _player.FindAction("Pause", true)!;
        _player_Sprint = _player.FindAction("Sprint", true)!;
        _player_TouchAction = _player.FindAction("TouchAction", true)!;
        _player_TouchPress = _player.FindAction("TouchPress", true)!;
        // The menu actions are searched for in their own map, so a name such as Start need only be
        // unique within Menu.
        _menu_Start = _menu.FindAction("Start", true)!;
        _menu_Touch = _menu.FindAction("Touch", true)!;
        _menu_TouchPositions = _menu.FindAction("TouchPositions", true)!;
        // Leaves the set silent after construction; a user that forgets to call Enable, here or on
        // one map, gets no callbacks.
        asset.Disable();
    }

    /// <summary>
    /// Gives a new struct on each read, but all of them point at this object, so a receiver added
    /// through one can be removed through another.
    /// </summary>
    public PlayerActions Player => new(this);
    public MenuActions Menu => new(this);

    /// <summary>
    /// Switches the whole asset, both maps together; use Player.Enable or Menu.Enable to switch one
    /// of them.
    /// </summary>
    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();
    /// <summary>
    /// Whoever made this set must call this when finished with it; the maps and actions handed out
    /// through Player and Menu belong to the asset that ends here.
    /// </summary>
    public void Dispose() => asset.Dispose();

    /// <summary>
    /// By default an unknown name gives null and not an error, the opposite of the strict lookups
    /// in the constructor, so callers must check the result.
    /// </summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => asset.FindAction(nameOrId, throwIfNotFound);
    public int FindBinding(InputBinding mask, out InputAction? action) => asset.FindBinding(mask, out action);
    public bool Contains(InputAction action) => asset.Contains(action);
    /// <summary>
    /// Enough for foreach to work directly on an Inputs object, although the class does not
    /// implement IEnumerable.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    /// <summary>
    /// Passed straight to the asset with no copy kept here, so a mask or device list set through
    /// these applies to the set as a whole and not to a single map.
    /// </summary>
    public InputBinding? bindingMask { get => asset.bindingMask; set => asset.bindingMask = value; }
    public IReadOnlyList<InputDevice>? devices { get => asset.devices; set => asset.devices = value; }
    public IReadOnlyList<string> controlSchemes => asset.controlSchemes;
    public IEnumerable<InputBinding> bindings => asset.bindings;

    /// <summary>One handler on (or off) all three phases of an action, so that adding and removing a receiver name each action once.</summary>
    private static void Hook(InputAction action, Action<InputAction.CallbackContext> handler, bool on)
    {
        // One handler receives all three phases, so a receiver has to look at the phase in the
        // context; otherwise a button would trigger it on press and again on release.
        if (on)
        {
            action.started += handler;
            action.performed += handler;
            action.canceled += handler;
        }
        else
        {
            // Removal works although Wire creates new delegates on each call: two delegates for
            // the same method on the same receiver compare equal, so -= finds what += added
            // earlier.
            action.started -= handler;
            action.performed -= handler;
            action.canceled -= handler;
        }
    }

    /// <summary>The "Player" map with its actions by name.</summary>
    public readonly struct PlayerActions
    {
        /// <summary>
        /// Set only by the constructor; a default struct has no wrapper and its members throw, so
        /// obtain one from Inputs.Player.
        /// </summary>
        private readonly Inputs _w;
        public PlayerActions(Inputs wrapper) { _w = wrapper; }
        public InputAction Move => _w._player_Move;
        public InputAction Look => _w._player_Look;
        public InputAction AutoAttack => _w._player_AutoAttack;
        public InputAction Skill1 => _w._player_Skill1;
        public InputAction Skill2 => _w._player_Skill2;
        public InputAction Skill3 => _w._player_Skill3;
        public InputAction Pause => _w._player_Pause;
        public InputAction Sprint => _w._player_Sprint;
        public InputAction TouchAction => _w._player_TouchAction;
        public InputAction TouchPress => _w._player_TouchPress;
        public InputActionMap Get() => _w._player;
        /// <summary>
        /// Affects this map alone and leaves Menu as it was.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;
        /// <summary>
        /// Lets the struct be passed directly where an InputActionMap is expected.
        /// </summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>Subscribes a receiver to every phase of every action; none or one already registered is ignored.</summary>
        public void AddCallbacks(IPlayerActions? r)
        {
            // The check prevents double delivery: if the same receiver were hooked twice, one
            // press of Skill1 would call OnSkill1 twice for each phase.
            if (r is null || _w._playerReceivers.Contains(r)) return;
            _w._playerReceivers.Add(r);
            Wire(r, true);
        }

        public void RemoveCallbacks(IPlayerActions r)
        {
            // Remove tells whether the receiver was listed; one that was not has no handlers to
            // take off, so removing twice does no harm.
            if (!_w._playerReceivers.Remove(r)) return;
            Wire(r, false);
        }

        /// <summary>Forgets every registered receiver, then registers this one.</summary>
        public void SetCallbacks(IPlayerActions? r)
        {
            // Unhooking has to come before Clear, because the list is the only record of who is
            // hooked; cleared first, the old receivers would go on being called. Passing null
            // leaves the map with no receivers, since AddCallbacks ignores it.
            foreach (var old in _w._playerReceivers.ToList()) Wire(old, false);
            _w._playerReceivers.Clear();
            AddCallbacks(r);
        }

        /// <summary>
        /// Pairs each action with its receiver method, for adding and removing alike. A new action
        /// needs a line here besides its field, lookup, property and interface method; without it
        /// the action works but receivers never hear of it.
        /// </summary>
        private void Wire(IPlayerActions r, bool on)
        {
            Hook(_w._player_Move, r.OnMove, on);
            Hook(_w._player_Look, r.OnLook, on);
            Hook(_w._player_AutoAttack, r.OnAutoAttack, on);
            Hook(_w._player_Skill1, r.OnSkill1, on);
            Hook(_w._player_Skill2, r.OnSkill2, on);
            Hook(_w._player_Skill3, r.OnSkill3, on);
            Hook(_w._player_Pause, r.OnPause, on);
            Hook(_w._player_Sprint, r.OnSprint, on);
            Hook(_w._player_TouchAction, r.OnTouchAction, on);
            Hook(_w._player_TouchPress, r.OnTouchPress, on);
        }
    }

    /// <summary>A receiver of the "Player" map: one operation per action.</summary>
    public interface IPlayerActions
    {
        void OnMove(InputAction.CallbackContext context);
        /// <summary>
        /// The values arrive already scaled by the ScaleVector2 processor in Description: a stick
        /// at (0.5, 0) is read as (50, 0).
        /// </summary>
        void OnLook(InputAction.CallbackContext context);
        void OnAutoAttack(InputAction.CallbackContext context);
        void OnSkill1(InputAction.CallbackContext context);
        void OnSkill2(InputAction.CallbackContext context);
        void OnSkill3(InputAction.CallbackContext context);
        void OnPause(InputAction.CallbackContext context);
        void OnSprint(InputAction.CallbackContext context);
        /// <summary>
        /// Carries the touch position as a Vector2, while the contact itself is reported separately
        /// by OnTouchPress.
        /// </summary>
        void OnTouchAction(InputAction.CallbackContext context);
        void OnTouchPress(InputAction.CallbackContext context);
    }

    /// <summary>The "Menu" map with its actions by name.</summary>
    public readonly struct MenuActions
    {
        /// <summary>
        /// As in PlayerActions, a default struct has no wrapper behind it and cannot be used.
        /// </summary>
        private readonly Inputs _w;
        public MenuActions(Inputs wrapper) { _w = wrapper; }
        /// <summary>
        /// Bound to the same touchscreen path as TouchPress in the Player map, so with both maps
        /// enabled one touch reaches both actions.
        /// </summary>
        public InputAction Start => _w._menu_Start;
        public InputAction Touch => _w._menu_Touch;
        public InputAction TouchPositions => _w._menu_TouchPositions;
        public InputActionMap Get() => _w._menu;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;
        public static implicit operator InputActionMap(MenuActions set) => set.Get();

        /// <summary>Subscribes a receiver to every phase of every action; none or one already registered is ignored.</summary>
        public void AddCallbacks(IMenuActions? r)
        {
            // Keeps one subscription per receiver, tracked apart from the Player list; an object
            // that implements both interfaces must be added to each map.
            if (r is null || _w._menuReceivers.Contains(r)) return;
            _w._menuReceivers.Add(r);
            Wire(r, true);
        }

        public void RemoveCallbacks(IMenuActions r)
        {
            // Stops early for a receiver that is not listed, so the handlers and the list change
            // together or not at all.
            if (!_w._menuReceivers.Remove(r)) return;
            Wire(r, false);
        }

        /// <summary>Forgets every registered receiver, then registers this one.</summary>
        public void SetCallbacks(IMenuActions? r)
        {
            // Goes through the list while it still holds the old receivers. If r is among them, it
            // is taken off here and hooked again once by AddCallbacks.
            foreach (var old in _w._menuReceivers.ToList()) Wire(old, false);
            _w._menuReceivers.Clear();
            AddCallbacks(r);
        }

        /// <summary>
        /// Must cover the same actions as IMenuActions, since both adding and removing depend on
        /// these lines.
        /// </summary>
        private void Wire(IMenuActions r, bool on)
        {
            Hook(_w._menu_Start, r.OnStart, on);
            Hook(_w._menu_Touch, r.OnTouch, on);
            Hook(_w._menu_TouchPositions, r.OnTouchPositions, on);
        }
    }

    /// <summary>A receiver of the "Menu" map: one operation per action.</summary>
    public interface IMenuActions
    {
        void OnStart(InputAction.CallbackContext context);
        void OnTouch(InputAction.CallbackContext context);
        /// <summary>
        /// Reads the same position path as the Player map's TouchAction, but as a passThrough
        /// action without an initial state check.
        /// </summary>
        void OnTouchPositions(InputAction.CallbackContext context);
    }
}
