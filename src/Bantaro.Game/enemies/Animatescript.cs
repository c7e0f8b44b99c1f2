/*
 * Scrolls a texture at a frame-rate-independent speed: Start caches the material, then Update
 * advances the offset and writes it.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Enemies;

/// <summary>Scrolls the texture of its own renderer's material (water, lava, banners).</summary>
public class Animatescript : Behaviour
{
    public float animationSpeedX = 1f;
    public float animationSpeedY;
    public Vector2 offset;

    private Material? _material;

    protected override void Start()
    {
        var r = GetComponent<Renderer>();
        _material = r ? r!.material : null;
    }

    protected override void Update()
    {
        // Speed is per second: at 1, a 0.02 s frame adds 0.02.
        offset += new Vector2(animationSpeedX, animationSpeedY) * Time.deltaTime;
        // Without a renderer the material stays null and just the offset advances.
        _material?.SetTextureOffset("_MainTex", offset);
    }
}
