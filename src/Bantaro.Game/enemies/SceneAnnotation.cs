using Bantaro.Platform;
using Bantaro.Platform.Content;

namespace Bantaro.Game.Enemies;

/// <summary>A note left in a scene for its makers; annotations read in order of id, then headline.</summary>
public class SceneAnnotation : Behaviour, IComparable<SceneAnnotation>
{
    public string headline = "Headline Goes Here";
    public TextAsset? textAsset;
    public int id;

    public int CompareTo(SceneAnnotation? other)
    {
        if (other is null) return 1;
        int c = id.CompareTo(other.id);
        return c != 0 ? c : string.CompareOrdinal(headline, other.headline);
    }
}
