using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Platform;

/// <summary>
/// A screen left alone must not feed the collector: steady play allocates so little that a collection, and
/// its pause, should never come from frames where nothing happens.
/// </summary>
public class IdleAllocationTests
{
    /// <summary>Columns: the screen, and whether each frame is also drawn as the window draws it (into a sink that drops the quads).</summary>
    public static TheoryData<string, bool> Screens => new()
    {
        { "home", false }, { "map", false }, { "level", false },
        { "home", true }, { "map", true }, { "level", true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Six_hundred_idle_frames_allocate_nothing(string screen, bool drawn)
    {
        var (host, _) = HeadlessRun.Create(seed: 1);
        LumoraGame.Install(host);
        LumoraGame.Start(host, screen switch
        {
            "level" => new GameOptions { Level = 1 },
            "map" => new GameOptions { Screen = Lumora.Meta.LevelScene.SceneName },
            _ => new GameOptions(),
        });
        var renderer = new FrameRenderer(new OneTexture(), new EveryGlyph());
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step(HeadlessRun.FrameTime);
                if (drawn)
                {
                    renderer.Render(host, NullSink.Instance);
                }
            }
        }

        // Past the fades, the goals popup and the first hint, and every first-use cache filled.
        Frames(900);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class OneTexture : ISpriteLookup
    {
        public TextureRegion Region(Sprite sprite) => new(0, 0f, 0f, 1f, 1f);
    }

    private sealed class EveryGlyph : IGlyphSource
    {
        public float BaseSize => 96f;

        public bool TryGet(char c, out Glyph glyph)
        {
            glyph = new Glyph(40f, 0f, 0f, 40f, 90f, new TextureRegion(1, 0f, 0f, 1f, 1f));
            return true;
        }
    }
}
