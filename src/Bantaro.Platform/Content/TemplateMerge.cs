namespace Bantaro.Platform.Content;

/// <summary>
/// Lays an override over a template: the one rule for templates based on templates and for template instances
/// in scenes. Neither input changes.
/// <list type="bullet">
/// <item>name, tag, layer, active and pose: the override's value where it gives one;</item>
/// <item>components: an override entry matches the template's entry of the same type (the n-th of a type matches
/// the n-th); a match takes the override's fields by key (other fields stay) and its enabled flag, or is taken
/// out with "remove": true; an entry without a match is added at the end;</item>
/// <item>children: an override child matches the template's first unmatched child of the same name and merges
/// into it by these same rules (or is taken out with "remove": true); a child without a match, or one that is
/// itself a template instance, is added at the end.</item>
/// </list>
/// Field values are replaced whole: an override that sets a nested record or a list gives all of it.
/// </summary>
public static class TemplateMerge
{
    public static ObjectDef Merge(ObjectDef template, ObjectDef over, ContentProblems? problems = null)
    {
        var r = template.ShallowCopy();
        r.Template = over.Template; // after expansion: the template the object was made from
        r.Remove = false;
        r.Source = over.Source;
        r.Name = over.Name ?? template.Name;
        r.Tag = over.Tag ?? template.Tag;
        r.Layer = over.Layer ?? template.Layer;
        r.Active = over.Active ?? template.Active;
        r.Position = over.Position ?? template.Position;
        r.Rotation = over.Rotation ?? template.Rotation;
        r.Scale = over.Scale ?? template.Scale;
        r.RootedScopes.AddRange(over.RootedScopes);
        MergeComponents(r.Components, over.Components, problems);
        MergeChildren(r.Children, over.Children, problems);
        return r;
    }

    private static void MergeComponents(List<ComponentDef> list, List<ComponentDef> overrides, ContentProblems? problems)
    {
        var seen = new List<ComponentDef>();
        foreach (var o in overrides)
        {
            int nth = seen.Count(s => s.SameTypeAs(o));
            seen.Add(o);
            int at = -1, count = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].SameTypeAs(o)) continue;
                if (count++ == nth) { at = i; break; }
            }
            if (at < 0)
            {
                if (o.Remove) problems?.Warning(o.Source.File, o.Source.Path, $"no {o.TypeName} in the template to remove");
                else list.Add(o.ShallowCopy());
                continue;
            }
            if (o.Remove) { list[at] = Removed(list[at]); continue; }
            var merged = list[at].ShallowCopy();
            merged.Enabled = o.Enabled ?? merged.Enabled;
            foreach (var f in o.Fields)
            {
                int fi = merged.Fields.FindIndex(x => x.Key == f.Key);
                if (fi >= 0) merged.Fields[fi] = f; else merged.Fields.Add(f);
            }
            list[at] = merged;
        }
        list.RemoveAll(c => c.Remove);
    }

    // Removed entries stay in place until every override is matched, so later "n-th of a type" counts still line up.
    private static ComponentDef Removed(ComponentDef c)
    {
        var copy = c.ShallowCopy();
        copy.Remove = true;
        return copy;
    }

    private static void MergeChildren(List<ObjectDef> children, List<ObjectDef> overrides, ContentProblems? problems)
    {
        var matched = new HashSet<ObjectDef>(ReferenceEqualityComparer.Instance);
        var removed = new HashSet<ObjectDef>(ReferenceEqualityComparer.Instance);
        foreach (var o in overrides)
        {
            int at = o.Template is null && o.Name is not null
                ? children.FindIndex(c => c.Name == o.Name && !matched.Contains(c))
                : -1;
            if (at < 0)
            {
                if (o.Remove) problems?.Warning(o.Source.File, o.Source.Path, $"no child \"{o.Name}\" in the template to remove");
                else children.Add(o);
                continue;
            }
            if (o.Remove) { matched.Add(children[at]); removed.Add(children[at]); continue; }
            var merged = Merge(children[at], o, problems);
            children[at] = merged;
            matched.Add(merged);
        }
        children.RemoveAll(removed.Contains);
    }
}
