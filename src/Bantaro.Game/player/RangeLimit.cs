using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// Ends a launched effect on its own: once it is farther than its range from where it started, or once its
/// lifetime is over. Each projectile and slash carries one, so every one of them is limited, not only the newest.
/// </summary>
public class RangeLimit : Behaviour
{
    /// <summary>Distance from <see cref="origin"/> beyond which the object is destroyed; 0 or less for none.</summary>
    public float range;
    /// <summary>Seconds of game time after which the object is removed; 0 or less for none.</summary>
    public float lifetime;
    public Vector3 origin;
    /// <summary>Called instead of destroying (network play despawns); none destroys the object.</summary>
    public Action<GameObject>? remove;

    private float _age;
    private bool _done;

    /// <summary>Puts a limit on an object launched from <paramref name="from"/>.</summary>
    public static RangeLimit Attach(GameObject launched, Vector3 from, float range, float lifetime = 0f, Action<GameObject>? remove = null)
    {
        var limit = launched.GetComponent<RangeLimit>() ?? launched.AddComponent<RangeLimit>();
        limit.origin = from;
        limit.range = range;
        limit.lifetime = lifetime;
        limit.remove = remove;
        limit._age = 0f;
        limit._done = false;
        return limit;
    }

    protected override void Update()
    {
        if (_done) return;
        _age += Time.deltaTime;
        bool tooFar = range > 0f && Vector3.Distance(transform.position, origin) > range;
        bool tooOld = lifetime > 0f && _age >= lifetime;
        if (!tooFar && !tooOld) return;
        _done = true;
        if (remove is not null) remove(gameObject);
        else Destroy(gameObject);
    }
}
