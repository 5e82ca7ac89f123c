/*
 * Checks that the transforms a SceneNode hands out match ones computed from nothing but its local
 * values and its chain of parents. FreshWorld and FreshScale rebuild the world matrix and scale by
 * recursion up to the root, and AssertFresh compares them with the node's own properties as raw
 * float bits. The random test mixes moves, scalings, turns and changes of parent with scattered
 * reads; the two facts pin single cases to worked numbers.
 */
using System.Numerics;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Platform;

/// <summary>
/// Nodes keep their world transforms between reads; whatever moves them, or a node above them, or hangs them
/// elsewhere, a read must give the very bits a fresh computation gives.
/// </summary>
public class TransformCacheTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_transforms_read_after_any_change_equal_a_fresh_computation_bit_for_bit(int seed)
    {
        var (host, _) = HeadlessRun.Create(seed: seed);
        var rng = new Random(seed);
        var nodes = new List<SceneNode>();
        for (var i = 0; i < 14; i++)
        {
            var n = new SceneNode($"n{i}");
            // Two roots come first so that each later node has an earlier one to hang from;
            // choosing among earlier nodes also rules out a cycle.
            if (i < 2)
            {
                host.AddRoot(n);
            }
            else
            {
                n.SetParent(nodes[rng.Next(nodes.Count)]);
            }

            nodes.Add(n);
        }

        // Maps NextDouble's 0 to 1 onto -range to range: a draw of 0.75 gives 0.5, so F(50) is 25.
        // Scales may come out negative.
        float F(float range) => (float)((rng.NextDouble() * 2) - 1) * range;
        for (var op = 0; op < 600; op++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(7))
            {
                case 0:
                    n.LocalPosition = new Vector3(F(50), F(50), F(3));
                    break;
                case 1:
                    n.LocalScale = new Vector3(F(2), F(2), 1);
                    break;
                case 2:
                    n.LocalRotation = F(360);
                    break;
                case 3:
                    var at = new Vector3(F(80), F(80), 0);
                    n.Position = at;
                    var local = new Vector2(at.X, at.Y);
                    if (n.Parent != null)
                    {
                        // The expected local position is the world target taken back through the
                        // parent's matrix as rebuilt now, so a stale parent transform inside the
                        // setter would show here.
                        Matrix3x2.Invert(FreshWorld(n.Parent), out var inverse);
                        local = ExactMath.Transform(local, inverse);
                    }

                    Assert.Equal((Bits(local.X), Bits(local.Y)), (Bits(n.LocalPosition.X), Bits(n.LocalPosition.Y)));
                    break;
                case 4:
                    var to = nodes[rng.Next(nodes.Count)];
                    // Hanging a node under itself or a descendant would close a loop, and
                    // FreshWorld's climb to the root would never end.
                    if (to != n && !to.IsDescendantOf(n))
                    {
                        n.SetParent(to, keepWorldPosition: rng.Next(2) == 0);
                    }

                    break;
                case 5:
                    n.SetParent(null, keepWorldPosition: rng.Next(2) == 0);
                    break;
                default:
                    // Reads alone, so that later changes meet transforms already kept.
                    break;
            }

            foreach (var m in nodes)
            {
                // About a third of the nodes are read after each change, so the others go unread
                // through several changes before their next check.
                if (rng.Next(3) == 0)
                {
                    AssertFresh(m);
                }
            }
        }

        nodes.ForEach(AssertFresh);
    }

    [Fact]
    public void Setting_a_world_position_after_the_parent_moved_uses_the_parent_where_it_is_now()
    {
        var (host, _) = HeadlessRun.Create();
        var parent = host.AddRoot(new SceneNode("p") { LocalPosition = new Vector3(5, 0, 0) });
        var child = parent.AddChild(new SceneNode("c"));
        child.Position = new Vector3(6, 0, 0);
        Assert.Equal(1f, child.LocalPosition.X);
        // The parent stays at 5 but now doubles its children's offsets, so world 9 needs local (9
        // - 5) / 2 = 2; the old scale would give 4.
        parent.LocalScale = new Vector3(2, 2, 1);
        child.Position = new Vector3(9, 0, 0);
        Assert.Equal(2f, child.LocalPosition.X);
        Assert.Equal(9f, child.Position.X);
    }

    [Fact]
    public void A_destroyed_child_no_longer_follows_its_old_parent()
    {
        var (host, _) = HeadlessRun.Create();
        var parent = host.AddRoot(new SceneNode("p") { LocalPosition = new Vector3(5, 0, 0) });
        var child = parent.AddChild(new SceneNode("c") { LocalPosition = new Vector3(1, 0, 0) });
        // This read, 5 + 1 = 6, comes before Destroy so that a world position has already been
        // worked out with the parent in it.
        Assert.Equal(6f, child.Position.X);
        child.Destroy();
        Assert.Equal(1f, child.Position.X);
        Assert.Equal(1f, child.WorldMatrix.M31);
    }

    private static void AssertFresh(SceneNode n)
    {
        var world = FreshWorld(n);
        Assert.Equal(Bits(world), Bits(n.WorldMatrix));
        var scale = FreshScale(n);
        Assert.Equal((Bits(scale.X), Bits(scale.Y)), (Bits(n.LossyScale.X), Bits(n.LossyScale.Y)));
        // Position is checked as the local point taken through the parent's matrix, not as M31 and
        // M32 of the node's own, since another order of float operations may round differently.
        var p = n.Parent == null
            ? new Vector2(n.LocalPosition.X, n.LocalPosition.Y)
            : ExactMath.Transform(new Vector2(n.LocalPosition.X, n.LocalPosition.Y), FreshWorld(n.Parent));
        Assert.Equal((Bits(p.X), Bits(p.Y)), (Bits(n.Position.X), Bits(n.Position.Y)));
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor acts first: scale, rotation,
    /// translation, then the parent's world. Swapping factors changes the result, and regrouping
    /// them may change its last bits.
    /// </summary>
    private static Matrix3x2 FreshWorld(SceneNode n)
    {
        var local = Matrix3x2.CreateScale(n.LocalScale.X, n.LocalScale.Y)
            * Matrix3x2.CreateRotation(n.LocalRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(n.LocalPosition.X, n.LocalPosition.Y);
        return n.Parent == null ? local : local * FreshWorld(n.Parent);
    }

    private static Vector2 FreshScale(SceneNode n)
    {
        var s = new Vector2(n.LocalScale.X, n.LocalScale.Y);
        return n.Parent == null ? s : s * FreshScale(n.Parent);
    }

    /// <summary>
    /// Comparing bits tells 0 from -0, which float equality does not.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static int[] Bits(Matrix3x2 m) => [Bits(m.M11), Bits(m.M12), Bits(m.M21), Bits(m.M22), Bits(m.M31), Bits(m.M32)];
}
