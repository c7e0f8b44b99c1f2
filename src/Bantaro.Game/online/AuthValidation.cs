/*
 * Checks form input locally and turns messages into the player's language. Login and Signup return
 * the first failing rule's English message, and the caller supplies the connection state, which is
 * tested last. Shown then looks that message up in the Filipino table, so the constants serve both
 * as display text and as lookup keys.
 */
using System.Text.RegularExpressions;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform.Cloud;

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

    /// <summary>
    /// Matches a single forbidden character anywhere in the name: white space, either slash, either
    /// quote mark, #, ! or a parenthesis. "juan cruz" and "a/b" are refused, "juan_cruz" passes.
    /// </summary>
    private static readonly Regex s_badUsername = new(@"[\s/\\'""#!()]", RegexOptions.CultureInvariant);

    public static string? Login(string? username, string? password, bool online)
    {
        // A username of spaces counts as missing, but a password of spaces does not. With input
        // missing and no connection, the player is told about the input first.
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrEmpty(password)) return LoginRequired;
        return online ? null : NoInternet;
    }

    public static string? Signup(bool hasEmailField, string? email, string? username, string? password, string? confirm, bool online)
    {
        // Later lines use the username and password without null tests, so this check must stay
        // first.
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrEmpty(password) || string.IsNullOrEmpty(confirm)) return AllFieldsRequired;
        // Applies only to forms that have an email field, and tests only that it is filled, not
        // its form.
        if (hasEmailField && string.IsNullOrEmpty(email)) return EmailRequired;
        // Exact comparison, so "Secret1" and "secret1" differ. It precedes the length and username
        // rules: "ana b" with "abc" entered twice passes here and is then told the password is too
        // short, not that the name is invalid.
        if (!string.Equals(password, confirm, StringComparison.Ordinal)) return PasswordsDiffer;
        if (password!.Length < 6) return PasswordTooShort;
        if (s_badUsername.IsMatch(username!)) return InvalidUsername;
        return online ? null : NoInternet;
    }

    public const string LoginFailed = "Login failed. Please try again.";
    public const string SignupFailed = "Signup failed. Please try again.";

    // The forms' own messages and the account service's that a player meets, with their Filipino texts.
    private static readonly Dictionary<string, string> s_filipino = new(StringComparer.Ordinal)
    {
        [LoginRequired] = "Kailangan ang pangalan ng manlalaro at ang password.",
        [AllFieldsRequired] = "Kailangang punan ang lahat.",
        [EmailRequired] = "Kailangan ang email.",
        [PasswordsDiffer] = "Hindi magkapareho ang mga password.",
        [PasswordTooShort] = "Dapat hindi bababa sa 6 na titik ang password.",
        [InvalidUsername] = "May hindi puwedeng titik ang pangalan ng manlalaro.",
        [NoInternet] = "Walang koneksiyon sa internet. Subukang muli.",
        [LoginFailed] = "Hindi nakapasok. Subukang muli.",
        [SignupFailed] = "Hindi nagawa ang account. Subukang muli.",
        [FirebaseManager.WrongUsernameOrPassword] = "Mali ang pangalan ng manlalaro o ang password.",
        [FirebaseManager.UsernameTakenMessage] = "May gumagamit na ng pangalang ito.",
        [FirebaseManager.UsernameRequiredMessage] = "Kailangan ang pangalan ng manlalaro.",
        [SaveGame.TimedOutMessage] = "Walang tugon. Tingnan ang iyong koneksiyon at subukang muli.",
        [SaveGame.LoginUnavailableMessage] = "Pansamantalang hindi makapasok.",
        [SaveGame.SignupUnavailableMessage] = "Pansamantalang hindi makagawa ng account.",
        [CloudDatabase.EmailInUseMessage] = "May ibang account na gumagamit ng email na ito.",
        [CloudDatabase.BadEmailMessage] = "Mali ang anyo ng email.",
        [CloudDatabase.WeakPasswordMessage] = "Masyadong mahina ang password: dapat hindi bababa sa 6 na titik.",
    };

    /// <summary>A form message as the player reads it: in Filipino when that is the language and the message is known.</summary>
    public static string Shown(string message) =>
        !GameLanguage.English && s_filipino.TryGetValue(message, out var filipino) ? filipino : message;
}
