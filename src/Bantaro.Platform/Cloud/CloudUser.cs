namespace Bantaro.Platform.Cloud;

/// <summary>The signed-in account as last loaded; <see cref="ICloudAuth.ReloadAsync"/> refreshes it.</summary>
public sealed record CloudUser(string UserId, string Email, string DisplayName, bool IsEmailVerified);
