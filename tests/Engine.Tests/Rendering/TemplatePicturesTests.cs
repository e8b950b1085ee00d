/*
 * Checks how host.Pictures turns templates into pictures through a renderer that can be plugged
 * in, returns the same picture for a repeated request, and gives null when nothing can be drawn.
 * CountingRenderer plays the renderer: it builds the template in a host of its own, notes what it
 * found and marks the target ready. The tests then compare its notes, the picture count and the
 * log with the number of requests made. The last test stands apart and checks the direction
 * TemplateView computes from yaw and pitch.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class TemplatePicturesTests
{
    /// <summary>Counts the templates it is asked to draw and what it finds in each; can be told to fail or throw.</summary>
    private sealed class CountingRenderer : ITemplateRenderer
    {
        /// <summary>
        /// An entry is added before the fail check but after the crash check, so a refused draw is
        /// counted and a thrown one is not.
        /// </summary>
        public readonly List<(string name, int children)> drawn = new();
        public bool fail, crash;

        public bool Render(Template template, TemplateView view, RenderTexture target)
        {
            if (crash) throw new InvalidOperationException("no GPU");
            // This host is disposed on return, and the copies go with it, so they never enter the
            // host under test.
            using var studio = new EngineHost();
            var root = studio.Instantiate(template);
            drawn.Add((template.name, root.transform.childCount));
            if (fail) return false;
            target.nativeId = (uint)drawn.Count;
            target.isReady = true;
            return true;
        }
    }

    /// <summary>
    /// The children are created through root.Host, so they land in whichever host instantiates the
    /// template.
    /// </summary>
    private static readonly Template Two = new("Two", root =>
    {
        root.Host.CreateObject("A", root.transform).AddComponent<MeshRenderer>();
        root.Host.CreateObject("B", root.transform).AddComponent<MeshRenderer>();
    });
    private static readonly Template One = new("One", root => root.Host.CreateObject("A", root.transform).AddComponent<MeshRenderer>());

    [Fact]
    public void EachTemplateIsDrawnOnceAwayFromTheSceneAndTheSamePictureIsReturnedAfterwards()
    {
        using var host = new EngineHost();
        var renderer = new CountingRenderer();
        host.Pictures.renderer = renderer;
        var view = TemplateView.Portrait(64);

        var first = host.Pictures.Get(Two, view);
        var again = host.Pictures.Get(Two, view);
        var other = host.Pictures.Get(One, view);

        Assert.NotNull(first);
        Assert.True(first!.isReady);
        Assert.Equal((64, 64), (first.width, first.height));
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        // Three requests lead to two draws, because the second request for Two is answered with
        // the first picture.
        Assert.Equal(new[] { ("Two", 2), ("One", 1) }, renderer.drawn);
        Assert.Equal(2, host.Pictures.Count);
        // The copies were made in the renderer's own host: the scene gained nothing.
        Assert.Equal(0, host.ObjectCount);
    }

    [Fact]
    public void WithoutARendererThereIsNoPictureAndNothingIsBuilt()
    {
        using var host = new EngineHost();
        Assert.Null(host.Pictures.Get(Two, TemplateView.Portrait(64)));
        Assert.Equal(0, host.Pictures.Count);
        Assert.Equal(0, host.ObjectCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATemplateTheRendererCannotDrawGivesNoPictureIsLoggedOnceAndIsNotTriedAgain(bool crash)
    {
        using var host = new EngineHost();
        var log = new MemoryLogSink();
        host.Log.AddSink(log);
        // Exactly one flag is set: the renderer either returns false or throws.
        var renderer = new CountingRenderer { fail = !crash, crash = crash };
        host.Pictures.renderer = renderer;

        Assert.Null(host.Pictures.Get(Two, TemplateView.Portrait(64)));
        // The failure has to be remembered. A second attempt would add another draw, warning or
        // error and break the counts below.
        Assert.Null(host.Pictures.Get(Two, TemplateView.Portrait(64)));

        Assert.Equal(crash ? 0 : 1, renderer.drawn.Count);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("No picture of Two"));
        // A throw is logged twice in different ways: its message as an error, and the missing
        // picture as a warning like a plain refusal.
        Assert.Equal(crash ? 1 : 0, log.Messages(LogLevel.Error).Count(m => m.Contains("no GPU")));
    }

    /// <summary>
    /// Yaw 0 looks from +Z, yaw 90 from +X, and pitch 90 from straight above at +Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f)]
    public void TheViewLooksAtTheFrontFromItsYawAndPitch(float yaw, float pitch, float x, float y, float z)
    {
        var d = new TemplateView(64, 64, yaw, pitch, 30f, 0f).TowardsCamera();
        // Sines and cosines of 90 degrees are not exact in floats, so the distance is compared
        // with a small tolerance.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), d) < 1e-5f, d.ToString());
    }
}
