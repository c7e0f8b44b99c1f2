using Bantaro.Game.Core;
using Bantaro.Platform;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Stages;

/// <summary>
/// Placed in every stage scene: tells the rest of a running level which arc and level it is, from the
/// catalogue entry that lists the scene's exact name.
/// </summary>
public class levelmanager : Behaviour
{
    public StageSO? stageinfo;
    public string? currstage;
    public int currentArc;
    public int currentLevel = 1;

    /// <summary>The level manager of the current scene; a manager whose scene is gone reads as none.</summary>
    [ClearOnReset] public static levelmanager? managelevel;

    public SaveGame? savegame;

    protected override void Awake()
    {
        managelevel = this;
        currstage = Engine.Current.ActiveScene.name;
    }

    protected override void Start()
    {
        savegame = SaveGame.Instance;
        if (!savegame) return;
        savegame!.LaodStage();
        stageinfo = savegame.stageSo;
        if (!stageinfo) return;
        currstage = Engine.Current.ActiveScene.name;
        if (stageinfo!.TryFindLevel(currstage, out int arc, out int level))
        {
            currentArc = arc;
            currentLevel = level;
        }
    }
}
