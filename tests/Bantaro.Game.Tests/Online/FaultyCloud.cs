/*
 * Wraps a real CloudClient and passes nearly all asynchronous operations through one gate, Call,
 * which counts the call, waits while the operation is held, and then throws the fault set for it
 * or forwards to the client. Tests steer it by operation name from their own thread while service
 * calls may run on others, so the maps are locked. CurrentUser, StateChanged and SignOut go
 * straight through, and Listen is only counted.
 */
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

/// <summary>
/// The store as the gateway sees it, with faults on demand: an operation can be made to fail, or held until
/// the test releases it (a slow or unreachable service). Operation names: check, create, signin, name,
/// delete, reload, token, get, set, update, query, transaction, listen.
/// </summary>
internal sealed class FaultyCloud : ICloudAuth, ICloudDocuments, IDisposable
{
    private readonly CloudClient _inner;
    private readonly Dictionary<string, TaskCompletionSource> _held = new();
    private readonly Dictionary<string, Exception> _failing = new();
    private readonly Dictionary<string, int> _calls = new();

    public FaultyCloud(CloudClient inner) { _inner = inner; }

    /// <summary>
    /// Read when the check gets past the gate, so a change made while "check" is held still counts.
    /// </summary>
    public CloudDependencyStatus Status = CloudDependencyStatus.Available;
    /// <summary>
    /// When set, the dependency check fails at once without entering Call: it is neither counted
    /// nor held.
    /// </summary>
    public Exception? CheckThrows;

    /// <summary>
    /// The fault hits each later call of this operation, not just the next one, until Heal removes
    /// it.
    /// </summary>
    public void Fail(string op, string message = "The service is unreachable.") { lock (_failing) _failing[op] = new CloudException(CloudErrorCode.Unavailable, message); }
    public void Heal(string op) { lock (_failing) _failing.Remove(op); }

    /// <summary>
    /// Continuations run asynchronously so that Release does not execute the waiting operations on
    /// the test's own thread.
    /// </summary>
    public void Hold(string op) { lock (_held) _held[op] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously); }
    /// <summary>
    /// Wakes the calls that wait at the gate and lets later ones pass. An operation that is not
    /// held is ignored.
    /// </summary>
    public void Release(string op)
    {
        TaskCompletionSource? gate;
        lock (_held) { _held.Remove(op, out gate); }
        gate?.TrySetResult();
    }
    /// <summary>
    /// The keys are copied first because Release removes entries from the dictionary being walked.
    /// </summary>
    public void ReleaseAll() { foreach (var op in _held.Keys.ToList()) Release(op); }

    public int Calls(string op) { lock (_calls) return _calls.GetValueOrDefault(op); }

    /// <summary>
    /// The order matters. Counting comes first, so a test can see that a held call has arrived; the
    /// fault is looked up after the gate, so it can be set during the wait. Hold("get"), a read,
    /// Fail("get"), Release("get") gives Calls("get") == 1 and a read that throws without reaching
    /// the store.
    /// </summary>
    private async Task<T> Call<T>(string op, Func<Task<T>> call)
    {
        TaskCompletionSource? gate;
        Exception? failure;
        lock (_calls) _calls[op] = _calls.GetValueOrDefault(op) + 1;
        lock (_held) _held.TryGetValue(op, out gate);
        if (gate is not null) await gate.Task.ConfigureAwait(false);
        lock (_failing) _failing.TryGetValue(op, out failure);
        if (failure is not null) throw failure;
        return await call().ConfigureAwait(false);
    }

    /// <summary>
    /// Lends operations without a result the same gate by giving them a dummy one.
    /// </summary>
    private Task Call(string op, Func<Task> call) => Call(op, async () => { await call().ConfigureAwait(false); return true; });

    // ---- accounts ----

    public Task<CloudDependencyStatus> CheckDependenciesAsync() =>
        CheckThrows is not null ? Task.FromException<CloudDependencyStatus>(CheckThrows) : Call("check", () => Task.FromResult(Status));
    public CloudUser? CurrentUser => _inner.CurrentUser;
    public event Action? StateChanged { add => _inner.StateChanged += value; remove => _inner.StateChanged -= value; }
    public Task<CloudUser> CreateUserAsync(string email, string password) => Call("create", () => _inner.CreateUserAsync(email, password));
    public Task<CloudUser> SignInAsync(string email, string password) => Call("signin", () => _inner.SignInAsync(email, password));
    public void SignOut() => _inner.SignOut();
    public Task SetDisplayNameAsync(string displayName) => Call("name", () => _inner.SetDisplayNameAsync(displayName));
    public Task DeleteUserAsync() => Call("delete", () => _inner.DeleteUserAsync());
    public Task ReloadAsync() => Call("reload", () => _inner.ReloadAsync());
    public Task<string> GetIdTokenAsync(bool forceRefresh = false) => Call("token", () => _inner.GetIdTokenAsync(forceRefresh));

    // ---- documents ----

    public Task<DocumentSnapshot> GetAsync(DocumentRef doc) => Call("get", () => _inner.GetAsync(doc));
    public Task SetAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false) => Call("set", () => _inner.SetAsync(doc, fields, merge));
    /// <summary>
    /// Both forms of update share one name, so a count or a fault covers them together.
    /// </summary>
    public Task UpdateAsync(DocumentRef doc, string field, object? value) => Call("update", () => _inner.UpdateAsync(doc, field, value));
    public Task UpdateAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields) => Call("update", () => _inner.UpdateAsync(doc, fields));
    public Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(CloudQuery query) => Call("query", () => _inner.QueryAsync(query));
    /// <summary>
    /// The gate stands before the whole transaction: while it is held or failing, the body does not
    /// run.
    /// </summary>
    public Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, T> body) => Call("transaction", () => _inner.RunTransactionAsync(body));

    /// <summary>
    /// Returns at once, so it has no task to hold or fail; Fail("listen") and Hold("listen") have
    /// no effect.
    /// </summary>
    public ListenerRegistration Listen(DocumentRef doc, Action<DocumentSnapshot> onSnapshot)
    {
        lock (_calls) _calls["listen"] = _calls.GetValueOrDefault("listen") + 1;
        return _inner.Listen(doc, onSnapshot);
    }

    /// <summary>The test owns the client and disposes it.</summary>
    public void Dispose() { }
}
