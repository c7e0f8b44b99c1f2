namespace Bantaro.Platform;

/// <summary>
/// Shared content (sprites, textures, materials, clips, fonts, data assets). Instantiating an object that
/// refers to an asset shares the asset rather than copying it.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>The resource path it was loaded from, when it came from content.</summary>
    public string ResourcePath { get; internal set; } = "";
}

/// <summary>
/// A plain data asset loaded from content (item definitions, stages, buffs, enemies, dialogue).
/// Its enable callback runs once when it is loaded.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>Runs once after the asset is loaded or created.</summary>
    public virtual void OnEnable() { }

    /// <summary>Runs before the asset's fields are written out.</summary>
    public virtual void OnBeforeSerialize() { }

    /// <summary>Runs after the asset's fields were read in.</summary>
    public virtual void OnAfterDeserialize() { }

    /// <summary>Creates a data asset in code, running its enable callback.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new()
    {
        var asset = new T();
        asset.name = typeof(T).Name;
        asset.OnEnable();
        return asset;
    }

    public static DataAsset CreateInstance(Type type)
    {
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.name = type.Name;
        asset.OnEnable();
        return asset;
    }
}
