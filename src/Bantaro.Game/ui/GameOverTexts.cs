namespace Bantaro.Game.UI;

/// <summary>The game-over card's texts in English and Filipino.</summary>
public static class GameOverTexts
{
    public static string Title(bool english) => english ? "GAME OVER" : "TAPOS NA ANG LABAN";
    public static string Message(bool english) => english ? "Take a breath. Your next attempt awaits." : "Magpahinga sandali. Subukan muli ang hamon.";
    public static string NetworkMessage(bool english) => english ? "Your run has ended. Return home when you're ready." : "Tapos na ang iyong laban. Bumalik kapag handa ka na.";
    public static string Home(bool english) => english ? "Home" : "Bumalik";
    public static string Retry(bool english) => english ? "Try Again" : "Subukan Muli";

    /// <summary>The line naming the stage: arc and level with a level manager, else the kind of game.</summary>
    public static string StageLine(bool english, bool hasLevelManager, int arc, int level, bool networkGame)
    {
        if (!hasLevelManager) return networkGame ? "MULTIPLAYER" : "BANTARO";
        return (english ? "ARC " : "YUGTO ") + arc + "  /  " + (english ? "LEVEL " : "ANTAS ") + level;
    }

    public static string LivesLeft(bool english, string status) => (english ? "Energy remaining: " : "Natitirang enerhiya: ") + status;

    public static string NoLives(bool english, TimeSpan wait)
    {
        string clock = Clock(wait);
        return english
            ? "No energy left. Refill in " + clock + ".\nReturn to the map or use an energy refill."
            : "Ubos na ang enerhiya. Mapupuno muli sa loob ng " + clock + ".\nBumalik sa mapa o gumamit ng Pampuno ng Enerhiya.";
    }

    /// <summary>Whole minutes (two digits at least, not wrapped at an hour), a colon, two-digit seconds.</summary>
    public static string Clock(TimeSpan wait)
    {
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        return ((long)wait.TotalMinutes).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + wait.Seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
