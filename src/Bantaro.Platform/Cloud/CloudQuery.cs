namespace Bantaro.Platform.Cloud;

/// <summary>A query on one collection: at most one equality filter, at most one order, and a limit.</summary>
public sealed record CloudQuery(string Collection)
{
    public string? WhereField { get; init; }
    public object? WhereValue { get; init; }
    public string? OrderField { get; init; }
    public bool Descending { get; init; }
    /// <summary>0 or less: no limit.</summary>
    public int Limit { get; init; }

    public CloudQuery WhereEqualTo(string field, object? value) => this with { WhereField = field, WhereValue = value };
    public CloudQuery OrderBy(string field) => this with { OrderField = field, Descending = false };
    public CloudQuery OrderByDescending(string field) => this with { OrderField = field, Descending = true };
    public CloudQuery WithLimit(int limit) => this with { Limit = limit };
}
