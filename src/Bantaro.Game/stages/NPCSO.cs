using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>A character's model template and display name.</summary>
public class NPCSO : DataAsset
{
    public GameObject? Model;
    public string? Name;
}
