namespace Bantaro.Platform.Cloud;

public enum CloudDependencyStatus { Available, UnavailableMissing, UnavailableOther }

/// <summary>
/// The account service as the game sees it. Operations are tasks; failures are <see cref="CloudException"/>s
/// whose message is readable as it stands.
/// </summary>
public interface ICloudAuth
{
    /// <summary>Whether the store can be used; the game checks this once at start-up.</summary>
    Task<CloudDependencyStatus> CheckDependenciesAsync();
    /// <summary>The signed-in account as last loaded, or null. The sign-in survives restarts.</summary>
    CloudUser? CurrentUser { get; }
    /// <summary>Raised (on any thread) when the signed-in account changes.</summary>
    event Action? StateChanged;
    /// <summary>Creates an account and signs it in.</summary>
    Task<CloudUser> CreateUserAsync(string email, string password);
    Task<CloudUser> SignInAsync(string email, string password);
    void SignOut();
    Task SetDisplayNameAsync(string displayName);
    /// <summary>Deletes the signed-in account (an account whose set-up failed halfway) and signs out.</summary>
    Task DeleteUserAsync();
    /// <summary>Reads the signed-in account again (its verified flag changes only here).</summary>
    Task ReloadAsync();
    /// <summary>The signed-in account's ID token (for the web service); a new one when forced or when the old one expires soon.</summary>
    Task<string> GetIdTokenAsync(bool forceRefresh = false);
}
