using Bantaro.Platform.Content;
using Bantaro.Platform.Video;

namespace Bantaro.Game.Stages;

/// <summary>One arc of the catalogue: its title, description, three level scenes, arcade scene and intro clip.</summary>
[Serializable]
public class Stage
{
    public string? stagename;
    public int Arcnumber;
    public string? Description;
    /// <summary>The arc's name and description in Filipino; the English ones stand in where these are empty.</summary>
    public string? stagenameTL;
    public string? DescriptionTL;
    public bool level1;
    [SceneName] public string? lvl1SceneName;
    public bool level2;
    [SceneName] public string? lvl2SceneName;
    public bool level3;
    [SceneName] public string? lvl3SceneName;
    public VideoClip? video;
    [SceneName] public string? ArcadeSceneName;
    public string? videopath;
}
