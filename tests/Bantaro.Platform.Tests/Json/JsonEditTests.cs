/*
 * Tests JsonEdit, which sets, removes or gets one top-level member of a stored JSON text without
 * mapping it to a record type. The other members keep their order and values while spacing is
 * dropped, and a text that is not an object raises JsonFormatException.
 */
using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Tests.Json;

public class JsonEditTests
{
    /// <summary>
    /// An existing key is replaced where it stands and a new one goes last; an empty text counts as
    /// an empty object. The last row requires untouched numbers to keep their spelling: 1.50 keeps
    /// its zero, and the 20-digit number exceeds a long.
    /// </summary>
    public static TheoryData<string, string, string?, string> SetRows => new()
    {
        // stored text, key, new value as JSON (null: JSON null), result
        { """{ "a": 1,  "b": {"x":[1, 2]}, "c": "s" }""", "b", "5", """{"a":1,"b":5,"c":"s"}""" },
        { """{"a":1}""", "z", "\"new\"", """{"a":1,"z":"new"}""" },
        { """{"a":1,"b":2}""", "a", null, """{"a":null,"b":2}""" },
        { "", "a", "true", """{"a":true}""" },
        { """{"n":1.50,"big":12345678901234567890}""", "k", "{}", """{"n":1.50,"big":12345678901234567890,"k":{}}""" },
    };

    [Theory]
    [MemberData(nameof(SetRows))]
    public void Setting_one_member_keeps_the_others_in_order_and_compacts(string json, string key, string? value, string expected)
        => Assert.Equal(expected, JsonEdit.SetMember(json, key, value is null ? null : JsonNode.Parse(value)));

    [Fact]
    public void Remove_get_and_records_as_values()
    {
        Assert.Equal("""{"b":2}""", JsonEdit.RemoveMember("""{"a":1,"b":2}""", "a"));
        Assert.Equal(2, JsonEdit.GetMember("""{"a":1,"b":2}""", "b")!.GetValue<int>());
        Assert.Null(JsonEdit.GetMember("""{"a":1}""", "b"));
        var withRecord = JsonEdit.SetMember("""{"v":1}""", "slot", FieldJson.ToNode(new FieldJsonTests.Slot { ItemID = "q" }));
        Assert.Equal("""{"v":1,"slot":{"ItemID":"q","level":0,"moveSpeed":0}}""", withRecord);
        // The inner node already has a parent, and a JsonNode may have only one, so SetMember must
        // cope with that instead of throwing.
        var shared = JsonNode.Parse("""{"inner":[1]}""")!;
        Assert.Equal("""{"x":[1]}""", JsonEdit.SetMember("{}", "x", shared["inner"]));
    }

    [Fact]
    public void A_text_that_is_not_an_object_is_refused()
    {
        Assert.Contains("$: expected an object, found an array", Assert.Throws<JsonFormatException>(() => JsonEdit.SetMember("[1]", "a", null)).Message);
        Assert.Contains("not valid JSON", Assert.Throws<JsonFormatException>(() => JsonEdit.SetMember("{\"a\":", "a", null)).Message);
    }
}
