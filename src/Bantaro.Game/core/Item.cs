using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>Marker component on item objects in scenes; carries no data.</summary>
public class Item : Component { }
