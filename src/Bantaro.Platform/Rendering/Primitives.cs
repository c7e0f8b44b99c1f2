namespace Bantaro.Platform.Rendering;

/// <summary>Makes objects showing a built-in shape, with the shape's collider when the physics layer provides one.</summary>
public static class Primitives
{
    /// <summary>A new object with a mesh filter, a mesh renderer with a plain lit material, and a matching collider.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        var colliderName = type switch
        {
            PrimitiveType.Sphere => "SphereCollider",
            PrimitiveType.Capsule or PrimitiveType.Cylinder => "CapsuleCollider",
            PrimitiveType.Plane or PrimitiveType.Quad => "MeshCollider",
            _ => "BoxCollider",
        };
        var colliderType = typeof(Primitives).Assembly.GetType("Bantaro.Platform.Physics." + colliderName)
                           ?? (type is PrimitiveType.Plane or PrimitiveType.Quad ? typeof(Primitives).Assembly.GetType("Bantaro.Platform.Physics.BoxCollider") : null);
        if (colliderType is not null && !colliderType.IsAbstract) go.AddComponent(colliderType);
        return go;
    }

    private static Material? s_default;
    /// <summary>The light grey lit material new shapes share.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (s_default is null || !s_default.IsAlive)
            {
                s_default = new Material(Shader.Find("Lit")) { name = "Default-Material" };
                s_default.SetColor("_BaseColor", new Color(0.8f, 0.8f, 0.8f));
            }
            return s_default;
        }
    }
}
