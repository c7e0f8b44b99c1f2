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
        AddCollider(go, type);
        return go;
    }

    // The shape's own collider; flat shapes get a thin box the size of their face.
    private static void AddCollider(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<Physics.SphereCollider>(); break;
            case PrimitiveType.Capsule: go.AddComponent<Physics.CapsuleCollider>(); break;
            case PrimitiveType.Cylinder: go.AddComponent<Physics.CapsuleCollider>(); break;
            case PrimitiveType.Plane:
            {
                var box = go.AddComponent<Physics.BoxCollider>();
                box.size = new System.Numerics.Vector3(10f, 0.02f, 10f);
                box.center = new System.Numerics.Vector3(0f, -0.01f, 0f);
                break;
            }
            case PrimitiveType.Quad:
            {
                var box = go.AddComponent<Physics.BoxCollider>();
                box.size = new System.Numerics.Vector3(1f, 1f, 0.02f);
                break;
            }
            default: go.AddComponent<Physics.BoxCollider>(); break;
        }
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
