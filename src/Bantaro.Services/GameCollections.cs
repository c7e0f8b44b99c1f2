using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>
/// The game's documents as the service reads and writes them: collection names, the flags document and the
/// fields the service itself touches. Every endpoint and the admin command name them through here.
/// </summary>
public static class GameCollections
{
    public const string Players = "players";
    public const string PlayerRoles = "playerRoles";
    public const string AdminConfig = "adminConfig";
    public const string FlagsDocument = "flags";
    public const string ShopItems = "shopItems";

    public const string PendingGoldCredits = "pendingGoldCredits";
    public const string Username = "username";
    public const string Email = "email";
    public const string CanUseCheatButton = "canUseCheatButton";

    public static DocumentRef Player(string uid) => new(Players, uid);
    public static DocumentRef Role(string uid) => new(PlayerRoles, uid);
    public static DocumentRef Flags => new(AdminConfig, FlagsDocument);
}
