using System.Text.RegularExpressions;

namespace Bantaro.Game.Online;

/// <summary>The sign-in and sign-up forms' checks, in the order the player meets them; null means the input passes.</summary>
public static class AuthValidation
{
    public const string LoginRequired = "Username and password are required.";
    public const string AllFieldsRequired = "All fields are required.";
    public const string EmailRequired = "Email is required.";
    public const string PasswordsDiffer = "Passwords do not match.";
    public const string PasswordTooShort = "Password must be at least 6 characters.";
    public const string InvalidUsername = "Username contains invalid characters.";
    public const string NoInternet = "No internet connection. Please try again.";

    private static readonly Regex s_badUsername = new(@"[\s/\\'""#!()]", RegexOptions.CultureInvariant);

    public static string? Login(string? username, string? password, bool online)
    {
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrEmpty(password)) return LoginRequired;
        return online ? null : NoInternet;
    }

    public static string? Signup(bool hasEmailField, string? email, string? username, string? password, string? confirm, bool online)
    {
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrEmpty(password) || string.IsNullOrEmpty(confirm)) return AllFieldsRequired;
        if (hasEmailField && string.IsNullOrEmpty(email)) return EmailRequired;
        if (!string.Equals(password, confirm, StringComparison.Ordinal)) return PasswordsDiffer;
        if (password!.Length < 6) return PasswordTooShort;
        if (s_badUsername.IsMatch(username!)) return InvalidUsername;
        return online ? null : NoInternet;
    }
}
