using Bantaro.Game.Player;
using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>Shows a group of buttons while the player is near, each loading a named scene.</summary>
public class VideoScript : Behaviour
{
    public float range = 3f;
    public Transform? target;
    public GameObject? buttons;

    protected override void Start()
    {
        if (Controller.Player) target = Controller.Player!.gameObject.transform;
    }

    protected override void Update()
    {
        // A player who comes later is picked up; without one the buttons stay hidden.
        if ((target is null || !target.gameObject) && Controller.Player) target = Controller.Player!.transform;
        if (!buttons) return;
        bool near = target is not null && target.gameObject && System.Numerics.Vector3.Distance(target.position, transform.position) <= range;
        buttons!.SetActive(near);
    }

    public void gotovid([Bantaro.Platform.Content.SceneName] string vid) => SceneManager.LoadScene(vid);
}
