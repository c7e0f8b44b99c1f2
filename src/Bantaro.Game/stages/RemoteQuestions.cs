using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Stages;

/// <summary>
/// Where question characters find remote questions by id. The cloud gateway fills <see cref="Lookup"/> with the
/// texts it holds from the content document; without it there are no remote questions.
/// </summary>
public static class RemoteQuestions
{
    [ClearOnReset] public static Func<string, string?>? Lookup;

    /// <summary>The record for an id, or none: empty id, no text, text that is not JSON, or a record usable as neither kind.</summary>
    public static NPCQuestionContent? Get(string? id)
    {
        if (string.IsNullOrEmpty(id) || Lookup is null) return null;
        return Parse(Lookup(id));
    }

    public static NPCQuestionContent? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var record = new NPCQuestionContent();
        try { FieldJson.Populate(text, record); }
        catch (Exception e) when (e is JsonFormatException or FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
        return record.Valid(false) || record.Valid(true) ? record : null;
    }
}
