using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Player;

/// <summary>
/// The character's orbit camera: it sits on a sphere around its target at a horizontal and a vertical angle
/// (degrees) and looks at the target. The look component turns the stick into changes of the two angles.
/// While the target walks and the stick rests, the horizontal angle swings round behind the target's heading,
/// so what the player walks toward comes into view; and the camera comes in front of whatever would stand
/// between it and the target (a wall, a hut, a villager), so nothing hides the player.
/// </summary>
public class OrbitalFollow : Behaviour
{
    public Transform? target;
    public float radius = 7f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float lookHeight = 1.2f;
    public OrbitAxis HorizontalAxis = new(0f, -180f, 180f, wrap: true);
    public OrbitAxis VerticalAxis = new(20f, -10f, 60f, wrap: false);

    /// <summary>Follow the target's heading (on a wrapping horizontal axis).</summary>
    public bool recenter = true;
    /// <summary>Seconds after the last turn of the look stick before the camera follows the heading again.</summary>
    public float recenterDelay = 1f;
    /// <summary>Degrees per second of the swing behind the heading.</summary>
    public float recenterSpeed = 90f;
    /// <summary>Headings farther than this from the view (walking toward the camera) leave it where it is.</summary>
    public float recenterLimit = 135f;
    /// <summary>How near the camera may come when something stands between it and the target.</summary>
    public float minDistance = 1.5f;
    /// <summary>Game time of the last turn of the look stick.</summary>
    public float lastLookTime = float.NegativeInfinity;

    private Vector3 _lastTargetPosition;
    private bool _seen;

    /// <summary>Where the camera stands for the current angles.</summary>
    public Vector3 CameraPosition(Vector3 focus) => focus + Back() * radius;

    private Vector3 Back()
    {
        float yaw = HorizontalAxis.Value * MathX.Deg2Rad;
        float pitch = VerticalAxis.Value * MathX.Deg2Rad;
        return new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
    }

    /// <summary>
    /// One frame's swing of the horizontal angle toward a heading (degrees, 0 along +z): at most
    /// <paramref name="maxStep"/>, and none when the heading is beyond <paramref name="limit"/> from the view.
    /// </summary>
    public static float RecenterStep(float current, float heading, float maxStep, float limit)
    {
        float diff = MathX.DeltaAngle(current, heading);
        if (MathF.Abs(diff) > limit) return current;
        return current + Math.Clamp(diff, -maxStep, maxStep);
    }

    protected override void LateUpdate()
    {
        if (!target) return;
        var focus = target!.position + new Vector3(0f, lookHeight, 0f);
        FollowHeading();
        var back = Back();
        transform.position = focus + back * ClearDistance(focus, back);
        transform.LookAt(focus);
    }

    private void FollowHeading()
    {
        var p = target!.position;
        var moved = p - _lastTargetPosition;
        moved.Y = 0f;
        bool first = !_seen;
        _seen = true;
        _lastTargetPosition = p;
        float dt = Time.deltaTime;
        if (first || !recenter || !HorizontalAxis.Wrap || dt <= 0f || Time.time - lastLookTime < recenterDelay) return;
        if (moved.Length() < 0.5f * dt) return; // standing still, or only turning to strike
        var f = target.forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return;
        float heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        HorizontalAxis.Value = HorizontalAxis.ClampValue(RecenterStep(HorizontalAxis.Value, heading, recenterSpeed * dt, recenterLimit));
    }

    // The farthest the camera can stand on its orbit line without something between it and the focus.
    private float ClearDistance(Vector3 focus, Vector3 back)
    {
        float reach = radius;
        foreach (var hit in Physics.RaycastAll(focus, back, radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (!hit.collider || hit.transform.IsChildOf(target!) || hit.collider.CompareTag("Enemy") || hit.collider.CompareTag("Player")) continue;
            reach = MathF.Min(reach, hit.distance - 0.3f);
        }
        // Villagers carry no collider of their own; their meshes count.
        foreach (var npc in GameObject.FindGameObjectsWithTag("NPC"))
            foreach (var r in npc.GetComponentsInChildren<Renderer>())
                if (r.enabled && RayEntersBox(focus, back, r.bounds, out float at) && at < reach) reach = at - 0.3f;
        return MathF.Max(MathF.Min(reach, radius), MathF.Min(minDistance, radius));
    }

    /// <summary>Whether a ray from inside or outside enters a box within its length, and where.</summary>
    public static bool RayEntersBox(Vector3 origin, Vector3 direction, Bounds box, out float distance)
    {
        distance = 0f;
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float d = i == 0 ? direction.X : i == 1 ? direction.Y : direction.Z;
            float lo = i == 0 ? box.min.X : i == 1 ? box.min.Y : box.min.Z;
            float hi = i == 0 ? box.max.X : i == 1 ? box.max.Y : box.max.Z;
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }
}
