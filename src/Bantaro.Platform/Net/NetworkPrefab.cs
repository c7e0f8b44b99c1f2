namespace Bantaro.Platform.Net;

/// <summary>A registered network template: its object, its name and its stable id.</summary>
public sealed class NetworkPrefab
{
    internal NetworkPrefab(GameObject prefab, uint id)
    {
        Prefab = prefab;
        GlobalObjectIdHash = id;
    }

    public GameObject Prefab { get; }
    public string Name => Prefab.name;
    public uint GlobalObjectIdHash { get; }
}
