using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;

namespace Octoblock.Game.Scene;

/// <summary>
/// Lays the scene out for the screen it is shown on, at build and whenever the window is resized:
/// the camera, the backdrop, the tray (a row under the board or a column beside it), the key line,
/// and the HUD's frames. It runs before anything reads the pointer, so a held shape stays under it.
/// </summary>
internal sealed class ScreenFit : Component
{
    internal Camera? _camera;
    internal SpriteRenderer? _background;
    internal SpriteRenderer? _trayBacking;
    internal SceneController? _controller;
    internal ShapesGrabController? _grab;
    internal Transform? _keyHint;
    internal readonly List<Transform> _hudFrames = [];
    internal readonly List<Transform> _boardFrames = [];
    internal readonly List<Transform> _footFrames = [];
    internal readonly List<TutorialHint> _hints = [];
    Runtime? _runtime;

    /// <summary>The layout in force.</summary>
    public ScreenLayout Layout { get; private set; } = ScreenLayout.For(SceneLayout.LogicalSize);

    /// <summary>Where the camera rests between shakes.</summary>
    public Vector3 CameraRest => Layout.CameraPosition;

    protected override void Awake()
    {
        _runtime = GameObject.Runtime;
        _runtime.ScreenResized += Apply;
    }

    protected override void OnDestroy()
    {
        if (_runtime is not null)
            _runtime.ScreenResized -= Apply;
    }

    public void Apply(Vector2 screen)
    {
        var l = ScreenLayout.For(screen);
        Layout = l;
        if (_camera is { } cam)
        {
            cam.ScreenSize = screen;
            cam.OrthographicSize = l.OrthographicSize;
            cam.Transform.LocalPosition = l.CameraPosition;
        }
        if (_background is { } bg)
        {
            // The backdrop covers the picture (a portrait window's bars show the host's own), the camera's shake included.
            var picture = LogicalScreen.Picture(SceneLayout.LogicalSize, screen);
            bg.Transform.Position = l.ScreenToWorld(picture.Center);
            bg.Size = picture.Size / l.PixelsPerCell + Vector2.One;
        }
        if (_trayBacking is { } tray)
        {
            tray.Transform.Position = l.TrayCentre;
            // The backing's pads lie along its length: stood up, they follow the column's pitch.
            tray.Transform.LocalRotation = l.Landscape ? 90f : 0f;
            tray.Size = l.Landscape ? new Vector2(3f * SceneLayout.TrayColumnPitch, GameArt.TrayHeightCells) : null;
        }
        _controller?.PlaceTray(l.TrayCentre, l.Landscape, _grab?.CurrentGrabbingShape);
        foreach (var hint in _hints)
            hint.FollowTray(l.TrayCentre);
        _keyHint?.Position = l.KeyHintPosition;
        Place(_hudFrames, l.HudFrame());
        Place(_boardFrames, l.BoardFrame());
        Place(_footFrames, l.FootFrame());
    }

    static void Place(List<Transform> frames, (Vector2 Position, float Scale) at)
    {
        foreach (var t in frames)
        {
            if (t.GameObject.IsDestroyed)
                continue;
            t.LocalPosition = new Vector3(at.Position, t.LocalPosition.Z);
            t.LocalScale = new Vector3(at.Scale, at.Scale, 1f);
        }
    }
}
