using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The yardstick for the game's start-up and memory: the least a Raylib-cs program does to show the
// same kind of picture (a window of the same size, the game's font, a gradient and some text). Given
// the game's art cache file as well, it also draws the game's pictures: after its first frame it
// uploads each with the same mip chain and draws them all every frame, which is what the game's
// memory is then held against.
// Usage: Octoblock.BareWindow FRAMES WIDTHxHEIGHT FONT.ttf [ART-CACHE.bin]
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
var size = (args.Length > 1 ? args[1] : "540x960").Split('x');
var (w, h) = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(w, h, "Bare window");
SetTargetFPS(240);
Font? font = args.Length > 2 ? LoadFontEx(args[2], 96, null, 0) : null;
var textures = new List<Texture2D>();
for (var i = 0; i < frames && !WindowShouldClose(); i++)
{
    BeginDrawing();
    ClearBackground(new Color(11, 12, 40, 255));
    DrawRectangleGradientV(0, 0, w, h, new Color(43, 47, 120, 255), new Color(16, 18, 58, 255));
    // Every picture, shrunk into a grid: each is sampled every frame, as the game's are.
    var columns = (int)MathF.Ceiling(MathF.Sqrt(textures.Count));
    for (var t = 0; t < textures.Count; t++)
    {
        var cell = (float)w / columns;
        var tex = textures[t];
        var dest = new Rectangle(t % columns * cell, t / columns * cell, cell, cell);
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, Color.White);
    }
    if (font is { } f)
        DrawTextEx(f, "1234", new Vector2(w * 0.4f, h * 0.1f), 64, 0, Color.White);
    EndDrawing();
    if (i == 0)
    {
        Console.WriteLine($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
        if (args.Length > 3)
            textures.AddRange(LoadArt(args[3]));
    }
}
foreach (var t in textures)
    UnloadTexture(t);
CloseWindow();

// The pictures of the game's art cache file, uploaded with their mip chains (made by raylib on the CPU).
static unsafe List<Texture2D> LoadArt(string path)
{
    var bytes = File.ReadAllBytes(path);
    using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
    r.ReadBytes(6);
    r.ReadInt32();
    r.ReadString();
    var count = r.ReadInt32();
    var heads = new (int W, int H, int Length)[count];
    for (var i = 0; i < count; i++)
    {
        r.ReadString();
        heads[i] = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
    }
    var at = (int)r.BaseStream.Position;
    var list = new List<Texture2D>();
    foreach (var (w, h, length) in heads)
    {
        var pixels = new byte[w * h * 4];
        using (var z = new ZLibStream(new MemoryStream(bytes, at, length), CompressionMode.Decompress))
            z.ReadExactly(pixels);
        at += length;
        var image = GenImageColor(w, h, Color.Blank);
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        ImageMipmaps(&image);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        list.Add(texture);
    }
    Console.WriteLine($"Drew {list.Count} pictures of the art");
    return list;
}
