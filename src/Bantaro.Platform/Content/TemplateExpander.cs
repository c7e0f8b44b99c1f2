namespace Bantaro.Platform.Content;

/// <summary>
/// Turns the objects of one file into complete descriptions: every object that names a template is the template's
/// description (itself expanded) with the object's own values laid over it by <see cref="TemplateMerge"/>.
/// Each template instance gets its own reference scope, rooted at the merged object.
/// </summary>
internal sealed class TemplateExpander
{
    private const int MaxNesting = 32;
    private readonly ContentLibrary _library;
    private readonly ContentProblems _problems;
    private readonly Stack<string> _chain = new();

    public TemplateExpander(ContentLibrary library, ContentProblems problems) { _library = library; _problems = problems; }

    /// <summary>Expands a scene's roots; object paths in the scene start at these roots.</summary>
    public List<ObjectDef> ExpandScene(IReadOnlyList<ObjectDef> roots)
    {
        var scope = new ReferenceScope(scene: true);
        var list = roots.Select(r => Expand(r, scope)).ToList();
        scope.Roots = list;
        foreach (var r in list) Anchor(r);
        return list;
    }

    /// <summary>Expands a template file's root; object paths in it start below this root.</summary>
    public ObjectDef ExpandTemplate(ObjectDef root)
    {
        var scope = new ReferenceScope(scene: false);
        var def = Expand(root, scope).ShallowCopy();
        def.RootedScopes.Add(scope);
        Anchor(def);
        return def;
    }

    private ObjectDef Expand(ObjectDef raw, ReferenceScope scope)
    {
        var own = raw.ShallowCopy();
        own.Components = raw.Components.Select(c => WithScope(c, scope)).ToList();
        own.Children = raw.Children.Select(ch => Expand(ch, scope)).ToList();
        if (raw.Template is null) return own;

        var at = raw.Source.Path + ".template";
        if (_chain.Contains(raw.Template, StringComparer.Ordinal))
        {
            _problems.Error(raw.Source.File, at, $"template \"{raw.Template}\" includes itself ({string.Join(" -> ", _chain.Reverse().Append(raw.Template))})");
            own.Template = null;
            return own;
        }
        if (_chain.Count >= MaxNesting)
        {
            _problems.Error(raw.Source.File, at, $"templates nest deeper than {MaxNesting}");
            own.Template = null;
            return own;
        }
        var template = _library.TemplateDef(raw.Template, out var templateProblems);
        foreach (var p in templateProblems.All) _problems.Add(p);
        if (template is null)
        {
            if (!templateProblems.HasErrors) _problems.Error(raw.Source.File, at, $"no template \"{raw.Template}\" (a .json file with \"object\" under Resources/)");
            own.Template = null;
            return own;
        }
        _chain.Push(raw.Template);
        try
        {
            var inner = new ReferenceScope(scene: false);
            var expanded = Expand(template, inner).ShallowCopy();
            expanded.RootedScopes.Add(inner);
            return TemplateMerge.Merge(expanded, own, _problems);
        }
        finally { _chain.Pop(); }
    }

    private static ComponentDef WithScope(ComponentDef c, ReferenceScope scope)
    {
        var copy = c.ShallowCopy();
        copy.Fields = c.Fields.Select(f => new FieldDef { Key = f.Key, Value = f.Value, Source = f.Source, Scope = scope }).ToList();
        return copy;
    }

    // Once merging is over, each scope learns the object it is rooted at.
    private static void Anchor(ObjectDef node)
    {
        foreach (var s in node.RootedScopes) s.Root = node;
        foreach (var c in node.Children) Anchor(c);
    }
}
