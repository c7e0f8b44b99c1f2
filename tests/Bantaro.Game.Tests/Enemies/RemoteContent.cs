using Bantaro.Game.Online;

namespace Bantaro.Game.Tests.Enemies;

/// <summary>A gateway with remote names, counts and chase distances set by the test.</summary>
public sealed class RemoteContent : FirebaseManager
{
    public float? ChaseDistance;
    public int? MobCount;

    public override string GetMobTypeDisplayName(string typeKey, string localName) => "remote " + localName;
    public override float GetMobChaseDistance(int arc, float localDistance) => ChaseDistance ?? localDistance;
    public override int? GetMobCount(int arc, int level) => MobCount;
    public override string GetBossDisplayName(int arc, string localName) => $"{localName} of arc {arc}";
}
