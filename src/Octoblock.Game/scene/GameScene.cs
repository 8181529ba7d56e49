using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Authors the whole scene: camera, board, tray, effects. Called at start and on every reload.</summary>
public static class GameScene
{
    public static void Build()
    {
        var cam = Runtime.Create<Camera>("Main Camera", null, new Vector3(3.5f, 3f, -10f));
        cam.ScreenSize = GameApp.LogicalSize;
        cam.OrthographicSize = 8.5f;
        Camera.main = cam;
        AudioSetup.Build();
        // Interim view until the board scene lands: an empty 8x8 grid of plain squares.
        var img = new Image(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                img.SetPixel(x, y, new Color(0.2f, 0.25f, 0.45f));
        var square = new Sprite("cell", img, 9f);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var r = Runtime.Create<SpriteRenderer>($"cell {x},{y}", null, new Vector3(x, y, 0));
                r.Sprite = square;
            }
        }
    }
}
