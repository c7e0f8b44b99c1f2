namespace Bantaro.Game.Stages;

/// <summary>A speaker's lines in English and Filipino, one entry per sentence (characters, opening dialogues, the guide spirit).</summary>
public class NPC_Interactable : NPCSO
{
    public string[] dialougeEN = Array.Empty<string>();
    public string[] dialougeTL = Array.Empty<string>();
    /// <summary>Where the facts of this text were checked (author, title, year, page); never shown to the player.</summary>
    public string[] sources = Array.Empty<string>();

    public string[] Lines(bool english) => english ? dialougeEN : dialougeTL;
}
