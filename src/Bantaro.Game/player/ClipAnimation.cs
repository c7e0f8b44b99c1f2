using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// A clip player by name for model test scenes: one clip plays at a time, a cross-fade switches at once
/// (the fade length is kept for whoever draws it), and queued clips follow when the playing one ends.
/// </summary>
public class ClipAnimation : Behaviour
{
    [Serializable]
    public class Clip
    {
        public string name = "";
        public float length = 1f;
        public bool loop;
    }

    public List<Clip> clips = new();

    public string? playing { get; private set; }
    public float time { get; private set; }
    public float lastFade { get; private set; }
    private readonly Queue<string> queued = new();

    public Clip? GetClip(string name) => clips.FirstOrDefault(c => c.name == name);
    public bool Has(string name) => GetClip(name) is not null;
    public bool IsPlaying(string name) => playing == name;

    public bool Play(string name) => CrossFade(name, 0f);

    public bool CrossFade(string name, float fade)
    {
        if (!Has(name)) return false;
        queued.Clear();
        playing = name;
        time = 0f;
        lastFade = fade;
        return true;
    }

    public void PlayQueued(string name)
    {
        if (Has(name)) queued.Enqueue(name);
    }

    protected override void Update()
    {
        if (playing is null) return;
        time += Time.deltaTime;
        var clip = GetClip(playing);
        if (clip is null || clip.loop || time < clip.length) return;
        if (queued.Count > 0) { playing = queued.Dequeue(); time = 0f; }
        else playing = null;
    }
}
