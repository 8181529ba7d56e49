using System.Runtime.InteropServices;
using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>A font ready to draw with: a signed-distance atlas drawn through a small shader, or a plain bitmap atlas.</summary>
internal sealed class LoadedFont(Font font, bool sdf, bool builtIn)
{
    public Font Font { get; } = font;
    public bool Sdf { get; } = sdf;
    public bool BuiltIn { get; } = builtIn;

    // The built-in bitmap font is laid out with a gap of a tenth of its size; TrueType glyphs carry their own.
    public float Spacing(float size) => BuiltIn ? size / 10f : 0f;
}

/// <summary>
/// Loads the game's TrueType fonts once, after the window exists. A distance-field atlas keeps glyph
/// edges sharp from small captions to large scores, where one bitmap atlas would blur or alias.
/// </summary>
internal sealed class FontCache : IDisposable
{
    const int SdfBaseSize = 48;
    const int BitmapBaseSize = 96;

    const string SdfFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            // About one screen pixel of smoothing at any size.
            float w = max(fwidth(d) * 0.75, 0.001);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * a);
        }
        """;

    // The outline in one draw: the glyph's field grown by the outline's width, in the outline colour, under the fill.
    // raylib's fields fall by about a quarter per atlas texel outside the edge and reach zero two texels out,
    // so the first 1.75 texels come from moving the edge and any more from the largest of eight taps around.
    const string OutlineFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float outlineTexels;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d) * 0.75, 0.001);
            float shift = min(outlineTexels, 1.75) * 0.25;
            float reach = max(outlineTexels - 1.75, 0.0);
            float best = d;
            if (reach > 0.0)
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = float(i) * 0.78539816;
                    best = max(best, texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * reach * texel).a);
                }
            }
            float o = smoothstep(0.5 - w, 0.5 + w, best + shift);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * o);
        }
        """;

    /// <summary>Widest outline the shader draws, in atlas texels: the glyphs' padding in the atlas is four.</summary>
    public const float MaxOutlineTexels = 3.5f;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly List<LoadedFont> _owned = [];
    readonly HashSet<string> _failed = [];
    LoadedFont? _builtIn;
    Shader _sdfShader;
    bool _shaderTried;
    bool _shaderOk;
    Shader _outlineShader;
    int _outlineLocation = -1;
    bool _outlineOk;
    LoadedFont? _active;

    public LoadedFont Get(FontAsset? asset)
    {
        if (asset?.BackendData is LoadedFont cached)
            return cached;
        if (asset is null)
            return BuiltIn();
        var loaded = Load(asset.Path);
        asset.BackendData = loaded;
        return loaded;
    }

    /// <summary>Switches the distance-field shader on or off for the font about to draw (null: off).</summary>
    public void Use(LoadedFont? font)
    {
        var wasSdf = _active?.Sdf == true;
        var isSdf = font?.Sdf == true;
        _active = font;
        if (wasSdf == isSdf)
            return;
        if (isSdf)
            BeginShaderMode(_sdfShader);
        else
            EndShaderMode();
    }

    /// <summary>
    /// Binds the one-draw outline for the next text of <paramref name="font"/> (a distance field), with its
    /// width in screen pixels at <paramref name="size"/>; false when it cannot (the caller draws copies instead).
    /// </summary>
    public bool BeginOutline(LoadedFont font, float outlinePixels, float size)
    {
        if (!font.Sdf || !_outlineOk || _active != font)
            return false;
        var texels = outlinePixels * font.Font.BaseSize / size;
        if (texels > MaxOutlineTexels)
            return false;
        // The width is a uniform: what the batch holds so far is drawn with the old value first.
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(_outlineShader, _outlineLocation, texels, ShaderUniformDataType.Float);
        BeginShaderMode(_outlineShader);
        return true;
    }

    /// <summary>Back to the fill shader after the outline's draw.</summary>
    public void EndOutline() => BeginShaderMode(_sdfShader);

    LoadedFont BuiltIn() => _builtIn ??= new LoadedFont(GetFontDefault(), sdf: false, builtIn: true);

    /// <summary>The CPU half of a distance-field font (glyph fields and the atlas image), built off the frame loop.</summary>
    sealed unsafe class PreparedSdf(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, bool fromCache = false)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly bool FromCache = fromCache;
    }

    readonly Dictionary<string, Task<PreparedSdf?>> _preparing = [];

    /// <summary>
    /// Starts building a font's atlas on a worker thread (the glyph fields take most of a quarter second);
    /// the first <see cref="Get"/> then only waits for it and uploads the texture. Needs no window, so it
    /// can start before the window opens.
    /// </summary>
    public void Prepare(FontAsset? asset, string? cacheFolder = null)
    {
        if (asset is null || asset.BackendData is LoadedFont)
            return;
        var full = Resolve(asset.Path);
        if (_preparing.ContainsKey(full) || !File.Exists(full))
            return;
        _preparing[full] = Task.Run(() =>
        {
            var file = TrueTypeCheck.ReadFile(full, ContentName(full));
            if (cacheFolder is null)
                return BuildSdf(file);
            var key = FontAtlasFile.Key(file, Codepoints, Recipe);
            if (FontAtlasFile.Read(cacheFolder, key, Codepoints) is { } stored)
                return FromAtlas(stored);
            var built = BuildSdf(file);
            if (built is not null && Snapshot(built) is { } atlas)
                _ = Task.Run(() => FontAtlasFile.Write(cacheFolder, key, atlas));
            return built;
        });
    }

    LoadedFont Load(string path)
    {
        var full = Resolve(path);
        if (_preparing.Remove(full, out var preparing))
            return Finish(full, preparing);
        if (!File.Exists(full))
        {
            if (_failed.Add(full))
                Log.Warning($"Font {full} not found; using the built-in font");
            return BuiltIn();
        }
        // raylib's font parser trusts the file's offsets; a damaged font would crash it, so it only gets checked bytes.
        TrueTypeCheck.ReadFile(full, ContentName(full));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // raylib warns about every glyph taller than the nominal size, which the distance field's padding makes most of them.
        SetTraceLogLevel(TraceLogLevel.Error);
        LoadedFont? font;
        try
        {
            font = EnsureShader() ? LoadSdf(full) : null;
            font ??= LoadBitmap(full);
        }
        finally
        {
            SetTraceLogLevel(NativeLog.RaylibLevel);
        }
        if (font is null)
        {
            if (_failed.Add(full))
                Log.Warning($"Font {full} could not be loaded; using the built-in font");
            return BuiltIn();
        }
        _owned.Add(font);
        Log.Info($"Loaded font {Path.GetFileName(full)} ({(font.Sdf ? "distance field" : "bitmap")}, {watch.ElapsedMilliseconds} ms)");
        return font;
    }

    static string ContentName(string full)
    {
        var root = Path.GetFullPath(ContentPaths.Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? ContentReader.DisplayName(full[root.Length..]) : full;
    }

    static string Resolve(string path)
    {
        if (Path.IsPathRooted(path))
            return path;
        var inContent = ContentPaths.Combine(path);
        return File.Exists(inContent) ? inContent : Path.GetFullPath(path);
    }

    bool EnsureShader()
    {
        if (_shaderTried)
            return _shaderOk;
        _shaderTried = true;
        _shaderOk = LoadFragmentShader(SdfFragmentShader, out _sdfShader);
        if (_shaderOk)
            LoadOutlineShader();
        if (!_shaderOk)
            Log.Warning("The distance-field text shader did not compile; text uses a bitmap atlas");
        return _shaderOk;
    }

    unsafe LoadedFont Finish(string full, Task<PreparedSdf?> preparing)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A damaged font file throws here, on the main thread, as it would have when loaded there.
        var prepared = preparing.GetAwaiter().GetResult();
        if (prepared is null)
        {
            if (_failed.Add(full))
                Log.Warning($"Font {full} could not be loaded; using the built-in font");
            return BuiltIn();
        }
        if (!EnsureShader())
        {
            // No shader to draw the fields with: the bitmap atlas after all.
            Discard(prepared);
            return Load(full);
        }
        var font = FromPrepared(prepared);
        _owned.Add(font);
        Log.Info($"Loaded font {Path.GetFileName(full)} (distance field, {(prepared.FromCache ? "read from the cache" : "built")} beside the start; {watch.ElapsedMilliseconds} ms waited and uploaded)");
        return font;
    }

    static unsafe void Discard(PreparedSdf prepared)
    {
        UnloadImage(prepared.Atlas);
        UnloadFontData(prepared.Glyphs, Codepoints.Length);
        MemFree(prepared.Recs);
    }

    static unsafe LoadedFont FromPrepared(PreparedSdf prepared)
    {
        var texture = LoadTextureFromImage(prepared.Atlas);
        UnloadImage(prepared.Atlas);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = SdfBaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = 0,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return new LoadedFont(font, sdf: true, builtIn: false);
    }

    // Everything the atlas's pixels depend on besides the font file and the glyphs: the sizes, raylib's
    // field maker and this build, which holds the parameters.
    static readonly string Recipe =
        $"sdf {SdfBaseSize}|raylib {typeof(Raylib).Assembly.GetName().Version}|build {typeof(FontCache).Assembly.ManifestModule.ModuleVersionId}";

    /// <summary>The atlas as plain data for the cache; null for a kind of atlas it does not keep.</summary>
    static unsafe FontAtlas? Snapshot(PreparedSdf p)
    {
        var a = p.Atlas;
        if (a.Format != PixelFormat.UncompressedGrayAlpha || a.Mipmaps != 1 || a.Data == null)
            return null;
        var glyphs = new GlyphMetric[Codepoints.Length];
        var rects = new AtlasRect[Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = p.Glyphs[i];
            glyphs[i] = new GlyphMetric(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX);
            var r = p.Recs[i];
            rects[i] = new AtlasRect(r.X, r.Y, r.Width, r.Height);
        }
        return new FontAtlas(glyphs, rects, a.Width, a.Height, new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 2).ToArray());
    }

    /// <summary>A stored atlas in raylib's own memory, as if just built (its glyphs carry no images: drawing needs none).</summary>
    static unsafe PreparedSdf FromAtlas(FontAtlas stored)
    {
        var n = stored.Glyphs.Length;
        // raylib's allocator zeroes, so every glyph's image stays empty.
        var glyphs = (GlyphInfo*)MemAlloc((uint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)MemAlloc((uint)(n * sizeof(Rectangle)));
        var data = MemAlloc((uint)stored.GreyAlpha.Length);
        for (var i = 0; i < n; i++)
        {
            var g = stored.Glyphs[i];
            glyphs[i].Value = g.Codepoint;
            glyphs[i].OffsetX = g.OffsetX;
            glyphs[i].OffsetY = g.OffsetY;
            glyphs[i].AdvanceX = g.AdvanceX;
            var r = stored.Rects[i];
            recs[i] = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }
        stored.GreyAlpha.CopyTo(new Span<byte>(data, stored.GreyAlpha.Length));
        var atlas = new Raylib_cs.Image { Data = data, Width = stored.Width, Height = stored.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        return new PreparedSdf(glyphs, recs, atlas, fromCache: true);
    }

    static PreparedSdf? BuildSdf(string path)
    {
        try
        {
            return BuildSdf(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Glyph fields and atlas image: no GL, so any thread.</summary>
    static unsafe PreparedSdf? BuildSdf(byte[] data)
    {
        var glyphs = SdfGlyphs(data);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, SdfBaseSize, 0, 1);
        return new PreparedSdf(glyphs, recs, atlas);
    }

    const int SdfChunks = 8;

    /// <summary>
    /// The glyph fields, in one raylib-owned array in <see cref="Codepoints"/> order. They are made in
    /// chunks side by side: one thread takes most of a quarter second over them.
    /// </summary>
    static unsafe GlyphInfo* SdfGlyphs(byte[] data)
    {
        var count = Codepoints.Length;
        var per = (count + SdfChunks - 1) / SdfChunks;
        var chunks = (count + per - 1) / per;
        var parts = new nint[chunks];
        Parallel.For(0, chunks, c =>
        {
            var start = c * per;
            var n = Math.Min(per, count - start);
            fixed (byte* bytes = data)
            fixed (int* cps = &Codepoints[start])
                parts[c] = (nint)LoadFontData(bytes, data.Length, SdfBaseSize, cps, n, FontType.Sdf);
        });
        var all = parts.All(p => p != 0) ? (GlyphInfo*)MemAlloc((uint)(count * sizeof(GlyphInfo))) : null;
        for (var c = 0; c < chunks; c++)
        {
            var start = c * per;
            var n = Math.Min(per, count - start);
            if (parts[c] == 0)
                continue;
            if (all == null)
            {
                // A chunk failed (a damaged font): the others' fields go too.
                UnloadFontData((GlyphInfo*)parts[c], n);
                continue;
            }
            // The glyph images move with their entries: the merged array is the one that frees them.
            Buffer.MemoryCopy((void*)parts[c], all + start, (long)(count - start) * sizeof(GlyphInfo), (long)n * sizeof(GlyphInfo));
            MemFree((void*)parts[c]);
        }
        return all;
    }

    static LoadedFont? LoadSdf(string path) => BuildSdf(path) is { } prepared ? FromPrepared(prepared) : null;

    static LoadedFont? LoadBitmap(string path)
    {
        var font = LoadFontEx(path, BitmapBaseSize, Codepoints, Codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
            return null;
        var texture = font.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return new LoadedFont(font, sdf: false, builtIn: false);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        // Typographic punctuation and symbols a caption may use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713]);
        return [.. list];
    }

    // A shader that fails to compile comes back as the default one: false then (text would draw as blobs).
    static unsafe bool LoadFragmentShader(string source, out Shader shader)
    {
        var fs = Marshal.StringToCoTaskMemUTF8(source);
        try
        {
            shader = LoadShaderFromMemory(null, (sbyte*)fs);
        }
        finally
        {
            Marshal.FreeCoTaskMem(fs);
        }
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }

    void LoadOutlineShader()
    {
        _outlineOk = LoadFragmentShader(OutlineFragmentShader, out _outlineShader);
        if (!_outlineOk)
        {
            Log.Warning("The text outline shader did not compile; outlines are drawn as copies");
            return;
        }
        _outlineLocation = GetShaderLocation(_outlineShader, "outlineTexels");
    }

    public void Dispose()
    {
        foreach (var f in _owned)
            UnloadFont(f.Font);
        _owned.Clear();
        if (_shaderOk)
            UnloadShader(_sdfShader);
        _shaderOk = false;
        if (_outlineOk)
            UnloadShader(_outlineShader);
        _outlineOk = false;
    }
}
