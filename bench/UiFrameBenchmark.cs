/*
 * Measures frames of three UI scenes one after another and prints their mean times and allocated
 * bytes as a single line of key=value pairs. The menu scene is built once in UiFrameCase.Setup,
 * which also installs SweepInput as the pointer source and DrawWalk as a render-phase system. Each
 * measured call then only steps the host, which owns that scene until Cleanup disposes it. Frames
 * are not independent: the pointer position depends on how many polls came before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Bench;

/// <summary>
/// One headless frame of a busy menu: 40 buttons with labels, a scroll view of 60 rows, groups and a mask, with the
/// pointer sweeping across the buttons (hover changes every few frames) and every graphic visited as the drawing
/// backend would (text layouts, fill shapes). Beside it, the shipped home screen (<see cref="HomeScreenFrameCase"/>) and
/// the home screen with 30 coins in flight (<see cref="CoinFlightFrameCase"/>).
/// </summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";
    public string Description => "one headless frame: UI layout, pointer raycast and events, a drawing walk over ~300 graphics; the home screen; 30 flying coins";

    public int Run(string[] args)
    {
        var menu = BenchSupport.Single(BenchmarkRunner.Run<UiFrameCase>(BenchSupport.Config(args)));
        var home = BenchSupport.Single(BenchmarkRunner.Run<HomeScreenFrameCase>(BenchSupport.Config(args)));
        var coins = BenchSupport.Single(BenchmarkRunner.Run<CoinFlightFrameCase>(BenchSupport.Config(args)));
        Console.WriteLine($"ui-frame: ns_per_frame={menu.Mean:0} bytes_per_frame={menu.BytesPerOp} " +
                          $"home_ns_per_frame={home.Mean:0} home_bytes_per_frame={home.BytesPerOp} " +
                          $"coins30_ns_per_frame={coins.Mean:0} coins30_bytes_per_frame={coins.BytesPerOp}");
        return 0;
    }
}

[MemoryDiagnoser]
public class UiFrameCase
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Set before any frame runs, so the warm-up frames below already see the moving pointer.
        _host.Runtime.InputBackend = new SweepInput();
        var canvas = new SceneObject("ui").AddComponent<Canvas>();
        var menu = Box("menu", canvas, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(640, 720));
        menu.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (int i = 0; i < 40; i++)
        {
            // Four columns, 150 apart, and ten rows, 68 apart. Button 39 lands at (470, 632) and
            // ends at (610, 692), still inside the 640 by 720 menu.
            var b = Box("button" + i, menu, Vector2.Zero, Vector2.Zero, new Vector2(20 + (i % 4) * 150, 20 + (i / 4) * 68), new Vector2(140, 60));
            b.SceneObject.AddComponent<Image>();
            b.SceneObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            var label = Box("label", b, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            label.Stretch();
            var t = label.SceneObject.AddComponent<Text>();
            t.Value = "Item <b>" + i + "</b>";
            t.Alignment = TextAnchor.MiddleCenter;
            // The label covers its whole button, so it opts out of raycasts and leaves the hit to
            // the button's image.
            t.RaycastTarget = false;
        }
        var view = Box("view", canvas, Vector2.Zero, Vector2.Zero, new Vector2(700, 20), new Vector2(500, 680));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        // 60 rows at a pitch of 70 make the content 4200 high in a view of 680, so most rows lie
        // outside the mask. Change the row count here and in the loop together.
        var content = Box("content", view, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500, 60 * 70));
        view.SceneObject.AddComponent<ScrollRect>().Content = content;
        for (int i = 0; i < 60; i++)
        {
            var row = Box("row" + i, content, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0, -70 * i), new Vector2(500, 64));
            var image = row.SceneObject.AddComponent<Image>();
            image.Type = ImageType.Filled;
            // Fill runs from 0 to 0.9 in steps of a tenth and repeats every ten rows, so the fill
            // shapes differ: row 37 gets 0.7.
            image.FillAmount = (i % 10) / 10f;
            var label = Box("label", row, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            label.Stretch(left: 10);
            label.SceneObject.AddComponent<Text>().Value = "Row " + i + " with a longer line of text that wraps";
        }
        _host.Runtime.AddSystem(FramePhase.Render, new DrawWalk());
        // Runs after the draw walk is added, so first-time work of layout, text and drawing falls
        // here and not in the measured frames.
        _host.RunFrames(200);
    }

    static RectTransform Box(string name, Component parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var r = o.AddComponent<RectTransform>();
        r.Place(anchor, pivot, position, size);
        return r;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Moves the pointer back and forth across the buttons, allocating nothing.</summary>
    internal sealed class SweepInput : IInputBackend
    {
        int _frame;
        public void Poll(InputState state)
        {
            state.BeginFrame();
            _frame++;
            // The counter is raised first, so the first poll gives (32.5, 55). X climbs to 627.5
            // at poll 239 and restarts at 30 on poll 240, while y restarts at 50 every 120 polls,
            // so the path repeats after 240 polls.
            float x = 30f + (_frame % 240) * 2.5f;
            state.SetPointerPosition(new Vector2(x, 50f + (_frame % 120) * 5f));
        }
    }

    /// <summary>Visits every graphic the way the drawing backend does.</summary>
    internal sealed class DrawWalk : IFrameSystem
    {
        /// <summary>
        /// Collects what the walk reads, so the JIT cannot drop those reads as unused.
        /// </summary>
        public float Sink;
        public void Run(FramePhase phase)
        {
            var ui = UISystem.For(Runtime.Current);
            // Layout comes before the list and the matrices are read, so the walk uses this
            // frame's placement.
            ui.Layout();
            // One stack buffer, taken outside the loop and reused by each image: it costs no heap
            // allocation, and inside the loop the stack would grow with every graphic.
            Span<Vector2> shape = stackalloc Vector2[Image.MaxFillPoints];
            var list = ui.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                var m = g.RectTransform.LocalToScreen;
                Sink += m.M11 + g.DrawColor.A;
                if (g is Image image) Sink += image.GetFillShape(shape);
                else if (g is Text text) Sink += text.Layout.Runs.Count;
            }
        }
    }
}
