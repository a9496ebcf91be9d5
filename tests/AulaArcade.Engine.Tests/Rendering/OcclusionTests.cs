/*
 * Checks how OcclusionFader thins out pieces standing between the camera and its target, and how
 * it hides a piece that surrounds the camera. xUnit builds a new instance for each test, so the
 * constructor's scene is fresh each time; Piece adds obstacles to it and the runner steps frames
 * of 0.02 s. With FadeSpeed 4 the opacity moves by 0.08 a frame, and the expected values rest on
 * that.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Rendering;

public class OcclusionTests
{
    private readonly GameHost _host = new(seed: 1);
    private readonly HeadlessRunner _run;
    private readonly OcclusionFader _fader;
    private readonly Transform _subject;

    // The camera 6 up and 15 behind a subject at the origin, looking at its chest (0, 1, 0).
    public OcclusionTests()
    {
        _run = new HeadlessRunner(_host, 0.02f);
        var camera = _host.CreateObject("camera");
        camera.Transform.Position = new Vector3(0, 6, -15);
        camera.AddComponent<Camera>();
        _fader = camera.AddComponent<OcclusionFader>();
        _fader.FadedOpacity = 0.25f;
        _fader.FadeSpeed = 4f;
        _subject = _host.CreateObject("subject").Transform;
        _fader.Target = _subject;
    }

    /// <summary>
    /// Stacks the parts upwards from the root. With the defaults and a root at y 3 their centres
    /// lie at 3 and 4, around 3.5, the height of the sight line at z -7.5. The Occluder goes on
    /// last, when its parts already hang below the root.
    /// </summary>
    private Occluder Piece(string name, Vector3 at, float size = 1f, int parts = 2)
    {
        var root = _host.CreateObject(name);
        root.Transform.Position = at;
        for (var i = 0; i < parts; i++)
        {
            var part = _host.CreateObject("part", root.Transform);
            part.Transform.LocalPosition = new Vector3(0, i * size, 0);
            part.Transform.LocalScale = new Vector3(size);
            part.AddComponent<MeshRenderer>();
        }
        return root.AddComponent<Occluder>();
    }

    [Theory]
    // where the piece stands, its opacity one frame later and half a second later
    [InlineData("on the sight line", 0f, 3f, -7.5f, 0.92f, 0.25f)]
    [InlineData("reaching into the line's side", 0.9f, 3f, -7.5f, 0.92f, 0.25f)]
    [InlineData("its corners' sphere would reach, its faces do not", 1.35f, 3f, -7.5f, 1f, 1f)]
    [InlineData("well beside the line", 4f, 3f, -7.5f, 1f, 1f)]
    [InlineData("beyond the subject", 0f, 0f, 6f, 1f, 1f)]
    [InlineData("behind the camera", 0f, 6f, -19f, 1f, 1f)]
    [InlineData("around the camera", 0.3f, 5.6f, -15.2f, 0f, 0f)]
    public void PiecesInTheWayFadeAndOnesAroundTheCameraVanishAtOnce(string where, float x, float y, float z, float afterFrame, float afterHalfSecond)
    {
        var piece = Piece(where, new Vector3(x, y, z));
        // One frame takes off 4 × 0.02 = 0.08, which leaves 0.92. The next 25 frames could take
        // off 2, so the fade must stop at 0.25. A piece around the camera gets no fade: it is at 0
        // after this frame.
        _run.Frames(1);
        Assert.Equal(afterFrame, piece.Opacity, 3);
        _run.Seconds(0.5f);
        Assert.Equal(afterHalfSecond, piece.Opacity, 3);
        Assert.All(piece.Parts, r => Assert.Equal(afterHalfSecond, r.Opacity, 3));
        Assert.All(piece.Parts, r => Assert.Equal(1f, r.Color.A)); // the piece's own colour is left alone
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void FadingTakesTheSameTimeAtAnyFrameRateAndIgnoresSlowMotion(float frameSeconds)
    {
        var piece = Piece("wall", new Vector3(0, 3, -7.5f));
        // The fade has to run on unscaled time: 1 - 4 × 0.1 = 0.6, in ten frames or in two. On
        // scaled time the piece would have lost just 0.02.
        _host.Time.TimeScale = 0.05f;
        _run.FrameSeconds = frameSeconds;
        _run.Seconds(0.1f);
        Assert.Equal(0.6f, piece.Opacity, 2);
    }

    [Fact]
    public void AClearedLineFadesThePieceBackIn()
    {
        var piece = Piece("wall", new Vector3(0, 3, -7.5f));
        _run.Seconds(1f);
        piece.Transform.Position = new Vector3(8, 3, -7.5f);
        _run.Frames(1);
        // Fading back in uses the same speed: 0.25 + 0.08.
        Assert.Equal(0.33f, piece.Opacity, 3);
        _run.Seconds(0.3f);
        Assert.Equal(1f, piece.Opacity, 3);
    }

    [Fact]
    public void WithoutASubjectOrWithTheFaderOffEverythingIsDrawnAsBuilt()
    {
        var piece = Piece("wall", new Vector3(0, 3, -7.5f));
        _run.Seconds(1f);
        _fader.Enabled = false;
        // No frame runs in between, so turning the fader off must itself restore the pieces.
        Assert.Equal(1f, piece.Opacity);
        Assert.All(piece.Parts, r => Assert.Equal(1f, r.Opacity));

        _fader.Enabled = true;
        _run.Seconds(1f);
        _host.Destroy(_subject.GameObject);
        _run.Seconds(1f);
        Assert.Equal(1f, piece.Opacity);
    }

    [Fact]
    public void APieceTurnedOffIsDrawnAsBuiltWhenItComesBack()
    {
        var piece = Piece("wall", new Vector3(0, 5.6f, -15.2f));
        _run.Frames(1);
        Assert.Equal(0f, piece.Opacity);
        piece.GameObject.SetActive(false);
        // Deactivation resets the renderers at once; otherwise the piece would come back
        // invisible.
        Assert.All(piece.Parts, r => Assert.Equal(1f, r.Opacity));
        Assert.Empty(_host.Rendering.Occluders);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        for (var i = 0; i < 20; i++) Piece("piece" + i, new Vector3(i - 10, 3, -7.5f), parts: 5);
        // Lets lists and buffers reach their size before allocations are counted.
        _run.Frames(3);
        Assert.Equal(0, Allocations.AtSteadyState(() => _run.Frames(30)));
    }
}
