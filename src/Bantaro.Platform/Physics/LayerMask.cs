namespace Bantaro.Platform.Physics;

/// <summary>
/// A set of the 32 object layers as bits. Layer names belong to the running engine; "Default" is 0 and "UI" is 5.
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName) => Engine.Current.System<PhysicsWorld>().NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Engine.Current.System<PhysicsWorld>().LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer (content does this for the game's own layers).</summary>
    public static void SetLayerName(int layer, string layerName) => Engine.Current.System<PhysicsWorld>().SetLayerName(layer, layerName);
}
