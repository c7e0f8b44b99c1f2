/*
 * Turns object descriptions into live objects in two passes. BuildObject creates one object with
 * its components and recurses into the children, noting each component in _components and each
 * object in Built. FillFields then converts the stored JSON values and sets them on the noted
 * components. Call it after the last root is built, since a path in one object's field may lead to
 * an object under another root.
 */
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// Makes objects from complete descriptions: first every object and component (so paths can find them), then every
/// field. Callers wrap scene builds in <see cref="Engine.BeginConstruction"/> so creation callbacks run once
/// the whole scene exists; templates are never woken.
/// </summary>
internal sealed class ObjectBuilder
{
    private readonly List<(Component component, ComponentDef def)> _components = new();

    public Dictionary<ObjectDef, GameObject> Built { get; } = new(ReferenceEqualityComparer.Instance);

    public GameObject BuildObject(ObjectDef def, Transform? parent, bool template)
    {
        var go = new GameObject(def.Name ?? "GameObject", template) { tag = def.Tag ?? "Untagged", layer = def.Layer ?? 0 };
        if (def.Active == false) go.ActiveSelfRaw = false;
        foreach (var c in def.Components)
        {
            // Unresolved types were reported by the reader, so they are passed over quietly here.
            if (c.Type is null || c.Remove) continue;
            try
            {
                Component comp;
                // A new object already has a transform. It is reused when it fits the described
                // type, so its fields land on the existing one; only a type it is not an instance
                // of is added.
                if (typeof(Transform).IsAssignableFrom(c.Type))
                    comp = c.Type.IsInstanceOfType(go.transform) ? go.transform : go.AddComponent(c.Type);
                else
                {
                    comp = (Component)Activator.CreateInstance(c.Type)!;
                    // Set before AttachComponent, so the component is already disabled when the
                    // object receives it.
                    if (comp is Behaviour b && c.Enabled == false) b.enabled = false;
                    go.AttachComponent(comp);
                }
                _components.Add((comp, c));
            }
            catch (Exception e)
            {
                // A component that fails to be created never enters _components, so FillFields
                // skips its fields while the rest of the object is still built.
                Log.Error($"Content: {c.Source}: cannot create {c.TypeName}: {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            }
        }
        var t = go.transform;
        if (def.Position is { } p) t.localPosition = p;
        if (def.Rotation is { } r) t.localRotation = r;
        if (def.Scale is { } s) t.localScale = s;
        if (parent is not null) t.SetParent(parent, false);
        Built[def] = go;
        foreach (var child in def.Children)
            if (!child.Remove) BuildObject(child, t, template);
        return go;
    }

    /// <summary>Sets every field of every component made; references load what they name.</summary>
    public void FillFields(ContentLibrary library, ContentProblems problems, Func<string, Type, EngineObject?> loadResource)
    {
        foreach (var (component, def) in _components)
        {
            if (!component.IsAlive) continue;
            foreach (var f in def.Fields)
            {
                var member = JsonMembers.Find(def.Type!, f.Key, allowProperties: true);
                if (member is null) continue;
                // Made anew for each field because the scope belongs to the field: one component
                // can mix values whose paths start from different roots.
                var options = new FieldReadOptions
                {
                    AllowProperties = true,
                    References = new ContentReferences(f.Scope, f.Source.File, problems, library, Built, loadResource),
                };
                try { FieldReader.ReadMember(member, component, f.Value, f.Source.Path, options); }
                catch (JsonFormatException e) { problems.Error(f.Source.File, e.Path, e.Detail); }
                catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException or InvalidOperationException)
                {
                    problems.Error(f.Source.File, f.Source.Path, $"cannot set {def.TypeName}.{f.Key}: {e.InnerException?.Message ?? e.Message}");
                }
            }
        }
    }
}
