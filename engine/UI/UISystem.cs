using Torvane.Engine.Input;
using Torvane.Engine.UI;

namespace Torvane.Engine.UI
{
    /// <summary>
    /// The scene's screen, input, event system and canvases. At the start of every frame it applies the queued input
    /// and runs the event system, so behaviours see this frame's presses and the UI's reactions in their updates.
    /// </summary>
    public sealed class UISystem : ISceneSystem
    {
        private readonly List<Canvas> _canvases = new();
        private readonly List<Canvas> _sorted = new();
        private bool _sortDirty = true;

        internal UISystem(Scene scene)
        {
            Scene = scene;
            EventSystem = new EventSystem(scene);
        }

        /// <summary>The scene served.</summary>
        public Scene Scene { get; }

        /// <summary>The display.</summary>
        public Screen Screen { get; } = new();

        /// <summary>The pointer and keyboard state of the frame.</summary>
        public InputState Input { get; } = new();

        /// <summary>The UI event system.</summary>
        public EventSystem EventSystem { get; }

        /// <summary>The desktop pause screen, once made.</summary>
        internal PauseOverlay? PauseOverlay { get; set; }

        /// <summary>Runs before the event system; the lower, the earlier among scene systems.</summary>
        public int Order => -1000;

        /// <summary>Root canvases that are active, in draw order (lowest sort order first, then the order they became active).</summary>
        public IReadOnlyList<Canvas> Canvases
        {
            get
            {
                if (_sortDirty)
                {
                    _sorted.Clear();
                    foreach (var c in _canvases)
                        if (c.IsRootCanvas) _sorted.Add(c);
                    // Stable sort by order: equal orders keep registration order.
                    for (int i = 1; i < _sorted.Count; i++)
                    {
                        var x = _sorted[i];
                        int j = i - 1;
                        while (j >= 0 && _sorted[j].SortingOrder > x.SortingOrder) { _sorted[j + 1] = _sorted[j]; j--; }
                        _sorted[j + 1] = x;
                    }
                    for (int i = 0; i < _sorted.Count; i++) _sorted[i].RenderOrder = i;
                    _sortDirty = false;
                }
                return _sorted;
            }
        }

        internal void Register(Canvas c)
        {
            if (!_canvases.Contains(c)) _canvases.Add(c);
            _sortDirty = true;
        }

        internal void Unregister(Canvas c)
        {
            _canvases.Remove(c);
            _sortDirty = true;
        }

        internal void MarkOrderDirty() => _sortDirty = true;

        /// <summary>Applies queued input and dispatches pointer events; the frame loop calls it at the frame's start.</summary>
        public void OnFrameStart()
        {
            Input.BeginFrame();
            _ = Canvases; // refresh render orders before raycasts use them
            EventSystem.Process(Input);
        }
    }
}

namespace Torvane.Engine
{
    public sealed partial class Scene
    {
        private UISystem? _ui;

        /// <summary>The scene's screen, input, event system and canvases (created on first use).</summary>
        public UISystem UI => _ui ?? Install(ref _ui, new UISystem(this));

        /// <summary>The display this scene is shown on.</summary>
        public Screen Screen => UI.Screen;

        /// <summary>This frame's pointers and keys.</summary>
        public InputState Input => UI.Input;

        /// <summary>The UI event system.</summary>
        public EventSystem EventSystem => UI.EventSystem;
    }
}
