/*
 * Builds the scene nodes for the board's visual effects and works out how long each must live.
 * Build first tries the name as a candy colour, then as a case of its switch; either way it adds
 * children through Flash, Beam and Burst, with CandyBurst and ElementBurst as shared recipes.
 * Lifetime walks a finished node and reads the timings back from its emitters and animators, so it
 * follows a changed duration by itself. Given a name instead of a node, it builds one just to
 * measure it.
 */
using System.Numerics;
using Lumora.Platform;

namespace Lumora.Ui.Art;

/// <summary>
/// The look of every pooled effect, by name: a detached node with flashes (sprites whose animator's
/// "Idle" is a grow-and-fade) and particle bursts that start when the node is switched on, so an effect
/// taken from its pool plays again from the start.
/// </summary>
public static class GameEffects
{
    /// <summary>Every effect the board asks its pools for.</summary>
    public static readonly string[] Names =
    [
        "spawnParticles", "blueCandyExplosion", "greenCandyExplosion", "orangeCandyExplosion", "purpleCandyExplosion",
        "redCandyExplosion", "yellowCandyExplosion", "horizontalStripedCandyExplosion", "verticalStripedCandyExplosion",
        "wrappedCandyExplosion", "colorBombExplosion", "honeyExplosion", "iceExplosion", "syrupExplosion", "forzenExplosion",
        "marshmallowExplosion", "chocolateExplosion", "collectableExplosion",
    ];

    /// <summary>
    /// A piece's size in world units, PieceSize over Ppu; Beam measures its length in it.
    /// </summary>
    private const float Cell = GameSprites.PieceSize / GameSprites.Ppu;

    // "blueCandyExplosion" and so on, in the order of the candy colours.
    private static readonly string[] CandyExplosionNames = GameSprites.ColorNames.Select(c => c.ToLowerInvariant() + "CandyExplosion").ToArray();

    /// <summary>Builds the effect's node; the pool around it adds its lifetime.</summary>
    public static SceneNode Build(string effectName)
    {
        var node = new SceneNode(effectName);
        // CandyExplosionNames follows ColorNames, and the index found here is used again in
        // CandyColors, so those two lists must keep the same order. The match is case-sensitive.
        var candy = Array.IndexOf(CandyExplosionNames, effectName);
        if (candy >= 0)
        {
            CandyBurst(node, GameSprites.CandyColors[candy]);
            return node;
        }

        switch (effectName)
        {
            case "spawnParticles":
                Flash(node, "ring", Color.White.WithAlpha(0.8f), 0.35f, 0.15f, 0.4f);
                Burst(node, new ParticleConfig
                {
                    Count = 12,
                    Lifetime = 0.5f,
                    SpeedMin = 0.5f,
                    SpeedMax = 1.2f,
                    SizeStart = 0.16f,
                    SizeEnd = 0f,
                    Radius = 0.2f,
                    ColorStart = Color.FromRgb(0xFFF6C2),
                    ColorEnd = Color.FromRgb(0xFFD35C, 0f),
                    SpriteName = "spark",
                });
                break;
            case "horizontalStripedCandyExplosion":
            case "verticalStripedCandyExplosion":
                // Just two names reach this case, so the first letter tells them apart. It picks
                // both the beam's axis and the spark directions: 0 and 180 degrees along a row, 90
                // and 270 along a column.
                var horizontal = effectName.StartsWith('h');
                Beam(node, horizontal);
                // Sparks fly out of both ends of the beam.
                foreach (var direction in horizontal ? [0f, 180f] : new[] { 90f, 270f })
                {
                    Burst(node, new ParticleConfig
                    {
                        Count = 6,
                        Lifetime = 0.45f,
                        SpeedMin = 1.5f,
                        SpeedMax = 3.5f,
                        Direction = direction,
                        Spread = 30f,
                        SizeStart = 0.14f,
                        SizeEnd = 0f,
                        ColorStart = Color.White,
                        ColorEnd = Color.FromRgb(0xBDE8FF, 0f),
                        SpriteName = "spark",
                    });
                }

                break;
            case "wrappedCandyExplosion":
                Flash(node, "flash", Color.FromRgb(0xFFF2B0, 0.95f), 0.45f, 0.4f, 1.2f);
                // The ring opens to the blast's own three cells across.
                Flash(node, "ring", Color.FromRgb(0xFFB347), 0.45f, 0.2f, 0.98f);
                Burst(node, new ParticleConfig
                {
                    Count = 26,
                    Lifetime = 0.7f,
                    SpeedMin = 1.5f,
                    SpeedMax = 4f,
                    SizeStart = 0.22f,
                    SizeEnd = 0.02f,
                    Gravity = new Vector2(0f, -3f),
                    ColorStart = Color.FromRgb(0xFFE27A),
                    ColorEnd = Color.FromRgb(0xFF6A3D, 0f),
                    SpriteName = "spark",
                });
                break;
            case "colorBombExplosion":
                // The parts end one after another: the flash at 0.6 s, the ring at 0.7 s and the
                // stars below after at least 0.9 s.
                Flash(node, "flash", Color.White, 0.6f, 0.4f, 1.7f);
                Flash(node, "ring", Color.FromRgb(0xE9B6FF), 0.7f, 0.2f, 1.5f);
                for (var c = 0; c < GameSprites.CandyColors.Length; c++)
                {
                    // One burst per candy colour, each turned 60 degrees from the last. Six
                    // colours give 0, 60, 120, 180, 240 and 300, a full circle; a different number
                    // of colours would need another step. The spread of 80 is wider than the step,
                    // so neighbouring colours mix at their edges.
                    Burst(node, new ParticleConfig
                    {
                        Count = 6,
                        Lifetime = 0.9f,
                        SpeedMin = 1.5f,
                        SpeedMax = 4.5f,
                        Direction = c * 60f,
                        Spread = 80f,
                        SizeStart = 0.24f,
                        SizeEnd = 0f,
                        Gravity = new Vector2(0f, -2f),
                        ColorStart = GameSprites.CandyColors[c],
                        ColorEnd = GameSprites.CandyColors[c].WithAlpha(0f),
                        SpriteName = "star_particle",
                    });
                }

                break;
            case "honeyExplosion":
                // The first colour tints the flash and the new particles, the second is what the
                // particles turn towards as they fade. The vector is their gravity: honey and
                // syrup use -5, ice and chocolate fall faster at -7, and marshmallow drifts at -2.
                ElementBurst(node, Color.FromRgb(0xFFC93C), Color.FromRgb(0xE08A00), "particle", new Vector2(0f, -5f));
                break;
            case "syrupExplosion":
                ElementBurst(node, Color.FromRgb(0xFF8CC6), Color.FromRgb(0xC2186B), "particle", new Vector2(0f, -5f));
                break;
            case "iceExplosion":
                ElementBurst(node, Color.FromRgb(0xE6F8FF), Color.FromRgb(0x8FD3FF), "shard", new Vector2(0f, -7f));
                break;
            case "forzenExplosion":
                ElementBurst(node, Color.White, Color.FromRgb(0xB5E6FF), "shard", new Vector2(0f, -6f));
                // Slow sparks added to the shards. They set no gravity of their own, and their
                // larger Radius of 0.3 starts them more widely spread than the shards' 0.15.
                Burst(node, new ParticleConfig
                {
                    Count = 8,
                    Lifetime = 0.6f,
                    SpeedMin = 0.3f,
                    SpeedMax = 0.9f,
                    SizeStart = 0.12f,
                    SizeEnd = 0f,
                    Radius = 0.3f,
                    ColorStart = Color.White,
                    ColorEnd = Color.White.WithAlpha(0f),
                    SpriteName = "spark",
                });
                break;
            case "marshmallowExplosion":
                ElementBurst(node, Color.White, Color.FromRgb(0xFFC6DD), "particle", new Vector2(0f, -2f));
                break;
            case "chocolateExplosion":
                ElementBurst(node, Color.FromRgb(0x8A5230), Color.FromRgb(0x3A1E0E), "shard", new Vector2(0f, -7f));
                break;
            case "collectableExplosion":
                Flash(node, "flash", Color.FromRgb(0xFFF6C2), 0.4f, 0.3f, 0.85f);
                // Direction 90 with a wide spread throws the stars as a fountain, and the negative
                // gravity pulls them back down.
                Burst(node, new ParticleConfig
                {
                    Count = 14,
                    Lifetime = 0.8f,
                    SpeedMin = 1.2f,
                    SpeedMax = 2.8f,
                    Direction = 90f,
                    Spread = 140f,
                    SizeStart = 0.22f,
                    SizeEnd = 0.04f,
                    Gravity = new Vector2(0f, -3f),
                    ColorStart = Color.FromRgb(0xFFE27A),
                    ColorEnd = Color.FromRgb(0xFFB347, 0f),
                    SpriteName = "star_particle",
                });
                break;
            default:
                // A name with no case does not fail: it gets a white candy burst. A new entry in
                // Names therefore needs a case above to have a look of its own.
                CandyBurst(node, Color.White);
                break;
        }

        return node;
    }

    /// <summary>Seconds an effect stays before it goes back to its pool: as long as its longest part, and a little more.</summary>
    public static float Lifetime(string effectName) => Lifetime(Build(effectName));

    /// <summary>The same for an effect's node already built.</summary>
    public static float Lifetime(SceneNode node)
    {
        // For "spawnParticles" the ring's clip gives 0.35 and the burst gives 0.5 plus its
        // EmitDuration; the burst is longer, so the result is that sum plus 0.1.
        var longest = 0f;
        node.Walk(n =>
        {
            foreach (var b in n.Behaviours)
            {
                switch (b)
                {
                    case ParticleEmitter e:
                        // A particle emitted at the very end still lives its full Lifetime, so the
                        // two times add up.
                        longest = MathF.Max(longest, e.Config.EmitDuration + e.Config.Lifetime);
                        break;
                    // An animator without a controller, or whose controller has no default state,
                    // adds nothing to the time.
                    case Animator { Controller: { } c } when c.Get(Animator.DefaultState) is { } clip:
                        longest = MathF.Max(longest, clip.Length);
                        break;
                }
            }
        });
        // The margin is added once, after the longest part is known; a node with no timed parts
        // gets 0.1 s.
        return longest + 0.1f;
    }

    /// <summary>
    /// Shared by the candy colours and by the default case of Build: a flash halfway between the
    /// candy's colour and white, then coloured particles and a few white sparks.
    /// </summary>
    private static void CandyBurst(SceneNode node, Color color)
    {
        // Kept to about the candy's own cell: a cascade can light every cell at once, and each flash is blended over the board.
        Flash(node, "flash", Color.Lerp(color, Color.White, 0.5f).WithAlpha(0.9f), 0.28f, 0.3f, 0.62f);
        // The end colour is the candy's own with alpha 0, so the particles fade out without
        // changing to a foreign hue.
        Burst(node, new ParticleConfig
        {
            Count = 10,
            Lifetime = 0.55f,
            SpeedMin = 0.8f,
            SpeedMax = 2.4f,
            SizeStart = 0.2f,
            SizeEnd = 0.02f,
            Gravity = new Vector2(0f, -4f),
            ColorStart = Color.Lerp(color, Color.White, 0.2f),
            ColorEnd = color.WithAlpha(0f),
            SpriteName = "particle",
        });
        Burst(node, new ParticleConfig
        {
            Count = 4,
            Lifetime = 0.45f,
            SpeedMin = 0.6f,
            SpeedMax = 1.6f,
            SizeStart = 0.16f,
            SizeEnd = 0f,
            ColorStart = Color.White,
            ColorEnd = Color.White.WithAlpha(0f),
            SpriteName = "spark",
        });
    }

    /// <summary>
    /// Look shared by the board's blockers. The dark colour appears only as the end of the
    /// particles' fade, at alpha 0, so it shows as a gradual darkening and is never seen at full
    /// strength.
    /// </summary>
    private static void ElementBurst(SceneNode node, Color light, Color dark, string sprite, Vector2 gravity)
    {
        Flash(node, "flash", light.WithAlpha(0.7f), 0.28f, 0.3f, 0.62f);
        Burst(node, new ParticleConfig
        {
            Count = 10,
            Lifetime = 0.6f,
            SpeedMin = 1f,
            SpeedMax = 2.4f,
            Direction = 90f,
            Spread = 200f,
            SizeStart = 0.2f,
            SizeEnd = 0.05f,
            Radius = 0.15f,
            Gravity = gravity,
            ColorStart = light,
            ColorEnd = dark.WithAlpha(0f),
            SpriteName = sprite,
        });
    }

    /// <summary>
    /// Adds one sprite that scales between the two given factors while it fades to nothing. The
    /// colour's own alpha stays on the renderer, and the animation's alpha, which starts at 1, runs
    /// separately from it.
    /// </summary>
    private static void Flash(SceneNode parent, string sprite, Color color, float duration, float from, float to)
    {
        var child = parent.AddChild(new SceneNode(sprite));
        child.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = GameSprites.Shared.TryLoad(sprite);
            r.Color = color;
            r.SortingOrder = 9;
        });
        child.AddBehaviour<Animator>(a => a.Controller = GameAnimations.Flash(duration, from, to));
    }

    /// <summary>
    /// Uses two nested nodes: the outer one holds the fixed stretch to the cell size, and "glow"
    /// inside it carries the animated scale, so the two multiply. The animation's length factor
    /// runs from 0.6 to 1.1, which makes the beam grow from about 1.3 to 2.4 cells.
    /// </summary>
    private static void Beam(SceneNode parent, bool horizontal)
    {
        var child = parent.AddChild(new SceneNode(horizontal ? "beam_h" : "beam_v"));
        // A beam piece per cell of the line: about two cells long, so the pieces overlap into one beam.
        var sprite = GameSprites.Shared.TryLoad(horizontal ? "beam_h" : "beam_v");
        // Scale that makes the sprite 2.2 cells long on the beam's axis; a sprite 4 cells long
        // gets 0.55. Without a sprite there is no size to divide by, so the scale stays 1.
        var span = sprite == null ? 1f : (Cell * 2.2f) / (horizontal ? sprite.WorldSize.X : sprite.WorldSize.Y);
        child.LocalScale = horizontal ? new Vector3(span, 1f, 1f) : new Vector3(1f, span, 1f);
        var holder = child.AddChild(new SceneNode("glow"));
        holder.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Color = Color.FromRgb(0xDDF4FF, 0.95f);
            r.SortingOrder = 9;
        });
        holder.AddBehaviour<Animator>(a => a.Controller = GameAnimations.Beam(0.45f, horizontal));
    }

    /// <summary>
    /// Each call adds a child with the same name, "particles", so an effect with several bursts
    /// cannot tell them apart by name.
    /// </summary>
    private static void Burst(SceneNode parent, ParticleConfig config)
    {
        var child = parent.AddChild(new SceneNode("particles"));
        child.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Config = config;
            e.PlayOnEnable = true;
        });
    }
}
