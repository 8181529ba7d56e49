/*
 * Checks the canvas at pixel level: fills, soft fills and scaled image drawing. The fill tests
 * draw a shape once as it is and once through a wrapper that denies having an exact distance, then
 * demand identical bytes. The other tests put an edge or a texel boundary at a known place, so
 * that the expected alpha or colour can be worked out by hand. Each test makes its own canvases
 * and shares no drawn state.
 */
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Tests.Art;

public sealed class CanvasTests
{
    /// <summary>The same shape, but claiming its distance is approximate, so the canvas looks at every pixel.</summary>
    sealed class Unskipped(Sdf inner) : Sdf
    {
        public override float Distance(float x, float y) => inner.Distance(x, y);
        public override PixelRect Bounds => inner.Bounds;
        /// <summary>
        /// Distance and bounds are passed on unchanged, so this answer is the only thing that
        /// differs between the two fills.
        /// </summary>
        public override bool IsExact => false;
    }

    public static TheoryData<string> Shapes => ["roundrect", "ring", "heart", "capsule", "inner", "circle-minus"];

    /// <summary>
    /// Builds a new shape for each call. A name without an arm of its own gets the last one, so a
    /// new entry in Shapes needs an arm here or it repeats the cut circle.
    /// </summary>
    static Sdf Shape(string name) => name switch
    {
        "roundrect" => RoundRectSdf.FromRect(5.3f, 7.1f, 80.2f, 50.7f, 12.4f),
        "ring" => RoundRectSdf.FromRect(10, 10, 70, 70, 15).Ring(3.3f),
        "heart" => new PolygonSdf([.. GemCuts.For(TileType.Gem_Red).Outline.Select(p => (48 + p.X * 40, 48 + p.Y * 40))]),
        "capsule" => new CapsuleSdf(8, 20, 90, 70, 6.5f),
        "inner" => PlaneSdf.Instance.Subtract(new CircleSdf(50, 45, 30)),
        _ => new CircleSdf(48, 48, 40).Subtract(new CircleSdf(60, 40, 18)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Skipping_pixels_by_distance_changes_nothing(string name)
    {
        // The fill jumps over pixels its distance proves are wholly in or out; that must match looking at each one.
        var paint = new LinearPaint(0, 0, 96, 96, new ColorStop(0, Color.FromHex("#FF8040")), new ColorStop(1, Color.FromHex("#2040FF")));
        var fast = new Canvas(96, 96);
        var slow = new Canvas(96, 96);
        fast.Fill(Shape(name), paint);
        slow.Fill(new Unskipped(Shape(name)), paint);
        Assert.Equal(slow.ToImage().Pixels, fast.ToImage().Pixels);

        // The soft fill is compared separately because its ramp reaches further from the edge, so
        // different pixels can be skipped.
        var softFast = new Canvas(96, 96);
        var softSlow = new Canvas(96, 96);
        softFast.FillSoft(Shape(name), 4f, paint);
        softSlow.FillSoft(new Unskipped(Shape(name)), 4f, paint);
        Assert.Equal(softSlow.ToImage().Pixels, softFast.ToImage().Pixels);
    }

    [Fact]
    public void An_edge_through_a_pixel_centre_covers_it_half()
    {
        var c = new Canvas(20, 4);
        // The right edge lies at x = 10.5, the centre of pixel 10: pixel 9 is wholly inside, pixel
        // 11 wholly outside.
        c.Fill(RoundRectSdf.FromRect(0, 0, 10.5f, 4, 0), Color.White);
        var img = c.ToImage();
        Assert.Equal(255, ImageStats.Alpha(img, 9, 1));
        Assert.InRange(ImageStats.Alpha(img, 10, 1), 126, 129);
        Assert.Equal(0, ImageStats.Alpha(img, 11, 1));

        var soft = new Canvas(40, 4);
        // The right edge is at -10 + 30.5 = 20.5, the centre of pixel 20. The other three sides
        // lie ten or more pixels off the canvas, so their ramps do not reach the samples.
        soft.FillSoft(RoundRectSdf.FromRect(-10, -10, 30.5f, 24, 0), 3f, Color.White);
        var s = soft.ToImage();
        Assert.InRange(ImageStats.Alpha(s, 20, 1), 120, 135);
        Assert.True(ImageStats.Alpha(s, 17, 1) > ImageStats.Alpha(s, 20, 1));
        Assert.True(ImageStats.Alpha(s, 23, 1) < ImageStats.Alpha(s, 20, 1));
        Assert.True(ImageStats.Alpha(s, 23, 1) > 0, "the soft edge is not soft");
    }

    [Fact]
    public void Drawing_an_image_scaled_mixes_colours_with_their_alpha()
    {
        // Red beside a clear (black) texel: the blend between them must stay red, only fainter.
        var src = new Image(2, 1);
        src.SetPixel(0, 0, Color.FromHex("#FF0000"));
        src.SetPixel(1, 0, Color.Clear);
        var c = new Canvas(4, 1);
        c.DrawImage(src, 0, 0, 4, 1, Color.White);
        // Pixel 1 has its centre at 1.5 of 4, which is 0.75 in the source, a quarter of the way
        // from the red texel's centre to the clear one's. Alpha should be near 0.75 while red
        // stays near 1; mixing without alpha would pull red down to 0.75 too.
        var mid = c.ToImage().GetPixel(1, 0);
        Assert.InRange(mid.A, 0.6f, 0.9f);
        Assert.True(mid.R > 0.98f, $"red darkened to {mid.R}");

        var tinted = new Canvas(2, 1);
        var white = new Image(2, 1);
        white.SetPixel(0, 0, Color.White);
        white.SetPixel(1, 0, Color.White.WithAlpha(0.5f));
        tinted.DrawImage(white, 0, 0, 2, 1, Color.FromHex("#3366CC"));
        var t = tinted.ToImage();
        Assert.Equal(Color.FromHex("#3366CC"), t.GetPixel(0, 0));
        // The second pixel keeps the tint's colour and takes only its alpha from the source: half
        // of 255, rounded to 128.
        Assert.Equal((0x33, 0x66, 0xCC, 128), (t.Pixels[4], t.Pixels[5], t.Pixels[6], (int)t.Pixels[7]));
    }
}
