using System.Numerics;

namespace Octoblock.Engine;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>An orthographic camera looking along +z, framing the fixed logical screen.</summary>
public sealed class Camera : Component
{
    static Camera? _main;

    internal static void ResetForNewProcess() => _main = null;

    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Logical screen size in pixels the camera maps to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public float NearClip { get; set; } = 0.3f;

    /// <summary>The camera marked main, or the first live one.</summary>
    public static Camera? main
    {
        get => Runtime.FindLive(ref _main);
        set => _main = value;
    }

    public float PixelsPerUnit => ScreenSize.Y / (2f * OrthographicSize);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(ScreenSize.X * 0.5f + (world.X - c.X) * ppu, ScreenSize.Y * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>World point under a screen point, on the camera's near plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - ScreenSize.X * 0.5f) / ppu, c.Y - (screen.Y - ScreenSize.Y * 0.5f) / ppu, c.Z + NearClip);
    }

    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(screen), Vector3.UnitZ);

    protected internal override void Awake()
    {
        _main ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (_main == this)
            _main = null;
    }
}
