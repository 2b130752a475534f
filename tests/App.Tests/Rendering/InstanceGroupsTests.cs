/*
 * Checks the bookkeeping behind instanced drawing on plain data: how InstanceGroups gathers
 * matrices into runs, which surfaces and casters compare equal as keys, and how InstanceSpace
 * hands out room in a buffer. The grouping tests follow one path: Add for each member, Build, then
 * a read of Groups and Instances, with Clear before the same object is filled again. Each matrix
 * carries its member's index as its X translation, so the output shows which member landed where.
 */
using System.Numerics;
using Engine.Rendering;
using Stickshot.App.Rendering;
using EngineColor = Engine.Color;

namespace Stickshot.App.Tests.Rendering;

/// <summary>
/// What goes into one instanced draw: members of a group must come out side by side with their own matrices, groups
/// in the order of their nearest member, and only surfaces that look alike may share a group.
/// </summary>
public class InstanceGroupsTests
{
    static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    [Fact]
    public void Groups_follow_their_first_member_and_lay_their_members_side_by_side_in_the_order_added()
    {
        var groups = new InstanceGroups<int>();
        // Keys in the order a nearest-first walk meets them; each member's matrix says where it was met.
        int[] keys = [7, 3, 7, 9, 3, 7];
        for (int i = 0; i < keys.Length; i++) groups.Add(keys[i], At(i));
        groups.Build();

        var g = groups.Groups.ToArray();
        Assert.Equal([7, 3, 9], g.Select(x => x.Key));
        // First is the sum of the counts before it: key 7 was met at 0, 2 and 5 and takes slots 0
        // to 2, key 3 was met at 1 and 4 and starts at 3, key 9 starts at 5.
        Assert.Equal([(0, 3), (3, 2), (5, 1)], g.Select(x => (x.First, x.Count)));
        Assert.Equal([0f, 2f, 5f, 1f, 4f, 3f], groups.Instances.ToArray().Select(m => m.Translation.X));
    }

    [Fact]
    public void A_group_looks_the_shadow_up_when_any_member_asks_and_a_cleared_pass_forgets_it()
    {
        var groups = new InstanceGroups<int>();
        groups.Add(1, At(0), shadowed: false);
        groups.Add(2, At(1), shadowed: false);
        // One shadowed member in the middle is enough: the unshadowed one added after it must not
        // switch the group's flag back off.
        groups.Add(1, At(2), shadowed: true);
        groups.Add(1, At(3), shadowed: false);
        groups.Build();
        Assert.Equal([true, false], groups.Groups.ToArray().Select(x => x.Shadowed));

        groups.Clear();
        // Key 1 is used again on purpose, since its group was shadowed before the Clear. A
        // leftover flag, count or matrix would show up under the same key.
        groups.Add(1, At(4));
        groups.Build();
        var only = Assert.Single(groups.Groups.ToArray());
        Assert.Equal((false, 0, 1), (only.Shadowed, only.First, only.Count));
        Assert.Equal(4f, Assert.Single(groups.Instances.ToArray()).Translation.X);
    }

    [Fact]
    public void A_horde_larger_than_the_first_arrays_keeps_every_member_in_its_group()
    {
        var groups = new InstanceGroups<int>();
        // The second round refills arrays that have already grown; members left from the first
        // would push the totals past 150 and 1,000.
        for (int frame = 0; frame < 2; frame++)
        {
            groups.Clear();
            // 1,000 members over 150 keys: both the group and the member arrays grow past their first size.
            for (int i = 0; i < 1000; i++) groups.Add(i % 150, At(i));
            groups.Build();
            var g = groups.Groups.ToArray();
            Assert.Equal(150, g.Length);
            var instances = groups.Instances.ToArray();
            Assert.Equal(1000, instances.Length);
            foreach (var group in g)
            {
                var xs = instances.AsSpan(group.First, group.Count).ToArray().Select(m => (int)m.Translation.X).ToArray();
                // The X translation is the index i, so i % 150 gives back the key it was added
                // under: group 0 holds 0, 150, up to 900.
                Assert.All(xs, x => Assert.Equal(group.Key, x % 150));
                Assert.Equal(xs.Order(), xs);
            }
        }
    }

    static readonly Mesh s_box = new("box") { LowDetail = new Mesh("box, coarse") };
    static readonly Texture2D s_texture = new(2, 2);
    static readonly Material s_red = new(ShaderKind.Lit, new EngineColor(0.8f, 0.1f, 0.1f), "red");

    [Fact]
    public void Surfaces_share_a_draw_only_when_they_draw_alike()
    {
        // The colour case holds because 0.8 and 0.8001 of 255 are 204.0 and 204.03, both byte 204.
        // The last case shows that a mesh with the same name is still another mesh.
        var key = new SurfaceKey(s_box, s_red, receivesShadows: true);
        (string Change, SurfaceKey Other, bool Same)[] cases =
        [
            ("the same material", new SurfaceKey(s_box, s_red, true), true),
            ("a renderer's own copy of the material", new SurfaceKey(s_box, new Material(s_red), true), true),
            ("a colour that rounds to the same bytes", new SurfaceKey(s_box, new Material(ShaderKind.Lit, new EngineColor(0.8f + 1e-4f, 0.1f, 0.1f)), true), true),
            ("no shadow lookup", new SurfaceKey(s_box, s_red, false), false),
            ("the coarser stand-in", new SurfaceKey(s_box.LowDetail!, s_red, true), false),
            ("another colour", new SurfaceKey(s_box, new Material(ShaderKind.Lit, new EngineColor(0.1f, 0.8f, 0.1f)), true), false),
            ("unlit", new SurfaceKey(s_box, new Material(ShaderKind.Unlit, new EngineColor(0.8f, 0.1f, 0.1f)), true), false),
            ("textured", new SurfaceKey(s_box, new Material(s_red) { MainTexture = s_texture }, true), false),
            ("another mesh", new SurfaceKey(new Mesh("box"), s_red, true), false),
        ];
        foreach (var (change, other, same) in cases)
        {
            Assert.True(same == key.Equals(other), $"{change}: expected {(same ? "one draw" : "two draws")}");
            // Equal keys must hash alike, or a hash lookup could miss the existing group. Unequal
            // keys may collide, so their hashes are not compared.
            if (same) Assert.Equal(key.GetHashCode(), other.GetHashCode());
        }
    }

    [Fact]
    public void Unlit_surfaces_and_missing_materials_draw_alike_whatever_is_said_of_shadows()
    {
        var unlit = new Material(ShaderKind.Unlit, EngineColor.White);
        // The shadow flag separates lit surfaces but must drop out of an unlit key, or identical
        // draws would be split in two.
        Assert.Equal(new SurfaceKey(s_box, unlit, true), new SurfaceKey(s_box, unlit, false));
        // No material draws white and lit.
        Assert.Equal(new SurfaceKey(s_box, null, true), new SurfaceKey(s_box, new Material(ShaderKind.Lit, EngineColor.White), true));
        Assert.NotEqual(new CasterKey(s_box, closed: true), new CasterKey(s_box, closed: false));
        Assert.Equal(new CasterKey(s_box, closed: true), new CasterKey(s_box, closed: true));
    }

    [Fact]
    public void Instance_space_follows_on_within_a_frame_and_renews_doubled_when_a_write_does_not_fit()
    {
        var space = new InstanceSpace(8);
        // (instances asked for, first instance given, storage renewed, capacity after)
        (int Count, int First, bool Renew, int Capacity)[] steps =
        [
            (3, 0, false, 8), (5, 3, false, 8), // exactly full: no renewal
            (1, 0, true, 8),                    // full: new storage of the same size, from its front
            (20, 0, true, 32),                  // bigger than the buffer: doubled until it holds the write
            (12, 20, false, 32),
        ];
        foreach (var s in steps)
        {
            // The steps build on each other: after the renewal one slot of 8 is taken, so 20 more
            // do not fit and 8 doubles to 16, then 32. The last 12 start at 20 and end exactly at
            // 32.
            int first = space.Reserve(s.Count, out bool renew);
            Assert.Equal((s.First, s.Renew, s.Capacity), (first, renew, space.Capacity));
        }
        // The buffer is full here, so without the new frame the next 4 would force a renewal;
        // BeginFrame goes back to slot 0 and keeps the storage.
        space.BeginFrame();
        Assert.Equal(0, space.Reserve(4, out bool again));
        Assert.False(again);
    }
}
