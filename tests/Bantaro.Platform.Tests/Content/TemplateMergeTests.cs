/*
 * Checks how an override is merged over a template, working on plain definitions without an engine
 * or files, so the class needs no Engine collection. C and O build the definitions, and Show turns
 * a merged result into one line, so a single comparison covers names, fields, order and children.
 * Show leaves out tag and layer, which are asserted separately.
 */
using System.Text.Json.Nodes;
using Bantaro.Platform.Content;

namespace Bantaro.Platform.Tests.Content;

public class TemplateMergeTests
{
    private static ComponentDef C(string type, params (string key, int value)[] fields)
        => new() { TypeName = type, Fields = fields.Select(f => new FieldDef { Key = f.key, Value = JsonValue.Create(f.value) }).ToList() };

    private static ObjectDef O(string? name, params ComponentDef[] components) => new() { Name = name, Components = components.ToList() };

    /// <summary>
    /// Recursive over children. A disabled Box with size 3 reads "Box(size=3)off"; the suffix
    /// appears only when Enabled is false.
    /// </summary>
    private static string Show(ObjectDef s)
        => $"{s.Name}[{string.Join(",", s.Components.Select(c => c.TypeName + "(" + string.Join(",", c.Fields.Select(f => $"{f.Key}={f.Value}")) + ")" + (c.Enabled == false ? "off" : "")))}]"
           + (s.Children.Count > 0 ? "{" + string.Join(";", s.Children.Select(Show)) + "}" : "");

    [Fact]
    public void An_override_replaces_a_value_by_key_and_keeps_the_others()
    {
        var t = O("Enemy", C("Mover", ("speed", 1), ("range", 2)));
        // The null name leaves "Enemy" in place, and speed keeps its position before range
        // although its value is replaced.
        var merged = TemplateMerge.Merge(t, O(null, C("Mover", ("speed", 9))));
        Assert.Equal("Enemy[Mover(speed=9,range=2)]", Show(merged));
        Assert.Equal("Enemy[Mover(speed=1,range=2)]", Show(t)); // the template is unchanged
    }

    /// <summary>
    /// A component the template lacks is placed after the inherited ones.
    /// </summary>
    [Fact]
    public void An_override_adds_a_component()
        => Assert.Equal("E[Mover(),Health(hp=5)]", Show(TemplateMerge.Merge(O("E", C("Mover")), O(null, C("Health", ("hp", 5))))));

    [Fact]
    public void An_override_removes_a_component()
    {
        var remove = C("Marker");
        remove.Remove = true;
        Assert.Equal("E[Mover()]", Show(TemplateMerge.Merge(O("E", C("Marker"), C("Mover")), O(null, remove))));
    }

    [Fact]
    public void The_nth_entry_of_a_type_matches_the_nth_and_flags_merge()
    {
        var second = C("Box", ("size", 3));
        second.Enabled = false;
        // The empty first Box changes nothing but takes up the first match, so the second entry
        // reaches the template's second Box and turns size 2 into 3.
        var merged = TemplateMerge.Merge(O("E", C("Box", ("size", 1)), C("Box", ("size", 2))), O(null, C("Box"), second));
        Assert.Equal("E[Box(size=1),Box(size=3)off]", Show(merged));
    }

    [Fact]
    public void Children_merge_by_name_are_removed_or_added_and_scalars_take_the_override()
    {
        var t = O("E");
        t.Tag = "Enemy";
        t.Layer = 2;
        t.Children = new() { O("Body", C("Mesh", ("n", 1))), O("Hat") };
        // Body matches by name and its n goes from 1 to 2, Hat is dropped and Crown is appended.
        // No tag is given, so "Enemy" stays, while layer 5 replaces 2.
        var o = new ObjectDef { Name = "Boss", Layer = 5, Children = new() { O("Body", C("Mesh", ("n", 2))), new ObjectDef { Name = "Hat", Remove = true }, O("Crown") } };
        var merged = TemplateMerge.Merge(t, o);
        Assert.Equal("Boss[]{Body[Mesh(n=2)];Crown[]}", Show(merged));
        Assert.Equal(("Enemy", 5), (merged.Tag, merged.Layer));
    }

    [Fact]
    public void Removing_what_the_template_lacks_is_reported()
    {
        var problems = new ContentProblems();
        var remove = C("Ghost");
        remove.Remove = true;
        // The override is not rejected with an exception; the useless removal is noted in the
        // collector passed in.
        TemplateMerge.Merge(O("E"), O(null, remove), problems);
        Assert.Contains(problems.All, p => p.Message.Contains("no Ghost in the template to remove"));
    }
}
