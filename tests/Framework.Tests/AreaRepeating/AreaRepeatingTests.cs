/*
 * Steps a headless host frame by frame to check tile repeating and far-object placement. The
 * constructor ties one camera area to a link asset, and the repeaters and the far object are
 * handed only that link, not the camera. Each test then moves the camera or toggles a component,
 * and checks positions, tile counts or registration.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

using Norv.Framework.AreaRepeating2D;

namespace Framework.Tests.AreaRepeating;

public class AreaRepeatingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly RectArea2DAssetLink _link = Asset.Create<RectArea2DAssetLink>("area");
    readonly Engine.Rendering.Camera _camera;
    readonly CameraRectArea2D _area;

    public AreaRepeatingTests()
    {
        var holder = new SceneObject("camera");
        // Inactive until its fields are filled, so the area does not become active without its
        // camera and link.
        holder.SetActive(false);
        _camera = holder.AddComponent<Engine.Rendering.Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 2f;
        _area = holder.AddComponent<CameraRectArea2D>();
        _area.Camera = _camera;
        _area.AssetLink = _link;
        holder.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Orthographic size is half the view height, so the view is 2 * 2 = 4 units high, times the
    /// aspect. This holds only while the camera is orthographic.
    /// </summary>
    float ViewWidth => 4f * _camera.Aspect;

    TileRepeater2D Row(float tileWidth)
    {
        var parent = new SceneObject("tiles");
        var tile = new SceneObject("tile");
        tile.Transform.Position = new Vector3(0f, 0f, 10f);
        var first = tile.AddComponent<ObjectTile2D>();
        first.Width = tileWidth;
        var holder = new SceneObject("row");
        holder.SetActive(false);
        var row = holder.AddComponent<TileRepeater2D>();
        row.FirstTile = first;
        row.TilesParent = parent.Transform;
        row.RectArea = _link;
        holder.SetActive(true);
        return row;
    }

    /// <summary>
    /// Positions are tile centres, so half a width reaches the outer edge. The row must hold at
    /// least one tile.
    /// </summary>
    static float Left(TileRepeater2D row) => row.Tiles.First!.Value.Position.X - row.Tiles.First.Value.Width / 2f;
    static float Right(TileRepeater2D row) => row.Tiles.Last!.Value.Position.X + row.Tiles.Last.Value.Width / 2f;

    void AssertCovered(TileRepeater2D row)
    {
        float x = _camera.Transform.Position.X;
        Assert.True(Left(row) <= x - ViewWidth / 2f && Right(row) >= x + ViewWidth / 2f, $"row {Left(row)}..{Right(row)} does not cover the view around {x}");
    }

    [Fact]
    public void A_view_wider_than_the_row_gains_one_tile_each_side_per_frame_until_covered()
    {
        var row = Row(tileWidth: 1f);
        _host.Step(); // set-up, then the first frame: one copy per side each time
        // 1 + 2 + 2 = 5, and the next step makes 7. Both counts need a view that five tiles of
        // width 1 do not yet cover.
        Assert.Equal(5, row.Tiles.Count);
        _host.Step();
        Assert.Equal(7, row.Tiles.Count);
        // Uncovered frames add two units of width each, so this is more than enough: a view 7.1
        // wide gives 8 + 1 = 9 frames.
        int needed = (int)MathF.Ceiling(ViewWidth) + 1;
        _host.RunFrames(needed);
        AssertCovered(row);
        int count = row.Tiles.Count;
        _host.RunFrames(3);
        Assert.Equal(count, row.Tiles.Count);
    }

    [Fact]
    public void A_camera_moving_a_tile_per_frame_moves_the_leftmost_tile_to_the_right_end_without_new_copies()
    {
        var row = Row(tileWidth: 2f);
        _host.RunFrames(10);
        AssertCovered(row);
        int count = row.Tiles.Count;
        for (int i = 0; i < 20; i++)
        {
            var leftmost = row.Tiles.First!.Value;
            _camera.Transform.Position += new Vector3(2f, 0f, 0f);
            _host.Step();
            // Comparing references shows that the tile object itself was moved, not replaced by an
            // equal one.
            Assert.Same(leftmost, row.Tiles.Last!.Value);
            AssertCovered(row);
        }
        Assert.Equal(count, row.Tiles.Count);
    }

    [Fact]
    public void A_far_object_keeps_its_place_in_a_view_that_moves_and_scales_with_a_closing_perspective_camera()
    {
        _camera.Orthographic = false;
        _camera.FieldOfView = 60f;
        _camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var moon = new SceneObject("moon");
        moon.SetActive(false);
        moon.Transform.Position = new Vector3(3f, 2f, 10f);
        var far = moon.AddComponent<InfiniteDistanceObject2D>();
        far.RectArea = _link;
        moon.SetActive(true);
        // This frame is the baseline: distance 20, offset (3, 2) from the camera.
        _host.Step();

        _camera.Transform.Position = new Vector3(5f, 0f, -10f);
        _host.Step();
        Assert.Equal(new Vector3(8f, 2f, 10f), moon.Transform.Position);

        _camera.Transform.Position = new Vector3(5f, 0f, 0f); // half the distance
        _host.Step();
        Assert.Equal(0.5f, moon.Transform.LocalScale.X, 3);
        // The distance fell from 20 to 10, so the offset (3, 2) shrinks to (1.5, 1) and is added
        // to the camera at x = 5. Depth stays 10.
        Assert.Equal(new Vector3(6.5f, 1f, 10f), moon.Transform.Position);
    }

    [Fact]
    public void A_repeater_disabled_and_enabled_again_leaves_and_rejoins_its_area()
    {
        var row = Row(tileWidth: 1f);
        _host.Step();
        Assert.Equal(1, _area.RepeaterCount);
        row.Enabled = false;
        // Read with no step in between, so leaving the area has to happen within the Enabled
        // assignment itself.
        Assert.Equal(0, _area.RepeaterCount);
        row.Enabled = true;
        Assert.Equal(1, _area.RepeaterCount);
    }
}
