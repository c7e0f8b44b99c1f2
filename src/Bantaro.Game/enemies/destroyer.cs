using Bantaro.Platform;
#pragma warning disable CS8981 // the guard keeps its lower-case name

namespace Bantaro.Game.Enemies;

/// <summary>Keeps one object of its kind: a later copy removes its own object.</summary>
public class destroyer : Behaviour
{
    [ClearOnReset] public static destroyer? instance;

    protected override void Awake()
    {
        if (instance)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public void DestroyObject() => Destroy(gameObject);
}
