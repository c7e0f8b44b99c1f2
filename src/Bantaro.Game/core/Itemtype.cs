using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>Marker data asset; carries no data.</summary>
public class Itemtype : DataAsset { }
