/*
 * Checks the player's distance every frame to switch the statue's button, whose handler opens the
 * description panel.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>A statue in the achievements gallery: its information button shows while the player stands near.</summary>
public class Statues : Behaviour
{
    public float radius = 3f;
    public Transform? target;
    private bool _reportedMissing;
    public GameObject? butt;
    public GameObject? Statuedescription;

    protected override void Start()
    {
        if (Controller.Player) target = Controller.Player!.transform;
    }

    protected override void Update()
    {
        if (!PlayerProximity.Track(ref target, ref _reportedMissing, "Statue " + name)) return;
        // The edge counts as near: with radius 3, exactly 3 units shows the button. SetActive runs
        // only when the state changes, not every frame.
        bool near = Vector3.Distance(target.position, transform.position) <= radius;
        if (butt && butt!.activeSelf != near) butt.SetActive(near);
    }

    public void opendescription()
    {
        if (Statuedescription) Statuedescription!.SetActive(true);
    }
}
