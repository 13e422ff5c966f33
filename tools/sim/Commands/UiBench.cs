/*
 * Measures the frame cost of a synthetic HUD under scripted pointer input. A module initializer
 * puts the command in Commands.All before Main runs. Run lays the elements out over three
 * canvases, then calls the local function Frame first for warm-up and then under FrameMeasurement.
 * Frame derives all input from its frame number, so equal options give the same pointer path, and
 * it shares the scene, the radials and two scratch lists with Run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Torvane.Engine;
using Torvane.Engine.UI;

namespace Torvane.Sim;

/// <summary>Registers the UI benchmark.</summary>
internal static class UiBenchRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new UiBenchCommand());
}

/// <summary>
/// Runs frames of a busy HUD (buttons, labels, radial timers, bars on several canvases, a full-screen surface
/// behind) while a pointer moves, presses and releases, and walks every canvas as the drawing does; reports time
/// and managed bytes allocated per frame once warmed up.
/// </summary>
public sealed class UiBenchCommand : SimCommand
{
    private readonly Option<int> _elements = OptionKinds.Whole("--elements", "UI elements in the HUD", 300, min: 10);
    private readonly Option<int> _frames = OptionKinds.Whole("--frames", "frames measured", 3000, min: 1);

    public UiBenchCommand() : base("ui-bench", "event system, hit tests and UI walks over a busy HUD: time and allocation per frame")
    {
        Add(_elements); Add(_frames);
    }

    /// <summary>
    /// Adds a hit wherever the pointer is on the screen and counts the presses it receives.
    /// </summary>
    private sealed class Surface : BaseRaycaster, IPointerDownHandler, IPointerUpHandler
    {
        public int Downs;
        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            if (!Scene.Screen.Contains(eventData.Position)) return;
            // Index is the list's length before the add, so with three hits already present this
            // one gets 3.
            resultAppendList.Add(new RaycastResult { GameObject = GameObject, Module = this, Distance = 1, Index = resultAppendList.Count, ScreenPosition = eventData.Position });
        }
        public void OnPointerDown(PointerEventData eventData) => Downs++;
        public void OnPointerUp(PointerEventData eventData) { }
    }

    protected override int Run(ParseResult args)
    {
        int count = args.GetValue(_elements);
        int frames = args.GetValue(_frames);
        Log.ConsoleEnabled = false;

        var scene = new Scene();
        var loop = new GameLoop(scene);
        scene.Screen.SetSize(1080, 1920);
        var surface = scene.CreateObject("Input").AddComponent<Surface>();
        var canvases = new List<Canvas>();
        int clicks = 0;
        for (int c = 0; c < 3; c++) canvases.Add(UIBuilder.CreateCanvas(scene, "Canvas" + c, c * 10));
        var radials = new List<Image>();
        for (int i = 0; i < count; i++)
        {
            // Canvas goes by i % 3 and kind by i % 4, so the pairing repeats only after 12
            // elements and every canvas gets a mix of kinds.
            var parent = canvases[i % canvases.Count].Transform;
            // The remainder is taken before the offset, which keeps x in -450..449 and y in
            // -900..899; i = 30 gives (-240, 690).
            var pos = new Vector2(-450 + i * 37 % 900, -900 + i * 53 % 1800);
            switch (i % 4)
            {
                case 0: UIBuilder.CreateButton(parent, "B" + i, "Button " + i, pos, new Vector2(120, 60), onClick: () => clicks++); break;
                case 1: UIBuilder.CreateText(parent, "T" + i, "Label " + i, pos, new Vector2(200, 50), 30); break;
                case 2: radials.Add(UIBuilder.CreateRadial(parent, "R" + i, pos, 80, Color.Green)); break;
                default:
                    var img = UIBuilder.CreateImage(parent, "I" + i, pos, new Vector2(150, 30), Color.Red);
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    break;
            }
        }

        // Both lists are created once and reused, so the frames do not add new lists to the
        // measured allocation.
        var elements = new List<UIElement>();
        var tris = new List<Vector2>();
        const float dt = 1f / 60f;
        void Frame(int f)
        {
            // Stays within x 100..979 and y 100..1819, inside the 1080 by 1920 screen. The pointer
            // moves 7 and 13 units a frame until it wraps.
            var p = new Vector2(100 + f * 7 % 880, 100 + f * 13 % 1720);
            var input = scene.Input;
            input.QueuePointerMove(0, p);
            // Each 20-frame cycle presses at its start and releases ten frames later, and both are
            // queued ahead of the Tick below.
            if (f % 20 == 0) input.QueuePointerDown(0, p);
            if (f % 20 == 10) input.QueuePointerUp(0, p);
            // Integer remainder first, then float division: frame 250 gives 0.5, and the fill runs
            // from 0 to 0.99 before it restarts.
            foreach (var r in radials) r.FillAmount = f % 100 / 100f;
            loop.Tick(dt);
            // What the drawing does each frame, minus the drawing.
            var all = scene.UI.Canvases;
            for (int c = 0; c < all.Count; c++)
            {
                CanvasWalker.Collect(all[c], elements);
                foreach (var e in elements)
                    if (e.Graphic is Image img) { tris.Clear(); FillGeometry.Build(img, e.LocalRect, tris); }
            }
        }

        for (int i = 0; i < 200; i++) Frame(i);
        // The offset of 200 carries on the frame numbering from the warm-up, whose presses and
        // clicks are also in the totals printed below.
        var m = FrameMeasurement.Of(frames, i => Frame(200 + i));

        Console.WriteLine($"elements: {count} on {canvases.Count} canvases, frames: {frames}, clicks: {clicks}, surface presses: {surface.Downs}");
        Console.WriteLine($"frame: {m.MicrosecondsPerFrame:0.0} us (input, events, hit tests, walks and fill geometry)");
        return m.ReportAllocation();
    }
}
