namespace Quavex;

public partial class FullScreenInputHandler
{
    /// <summary>Read-only view of one pointer record: where it is, where it went down, whether it is down.</summary>
    public interface IPointer
    {
        /// <summary>Latest position in pixels, origin at the lower-left corner.</summary>
        Vector2 ScreenPosition { get; }

        /// <summary>Latest position divided by the shorter screen side.</summary>
        Vector2 NormalizedScreenPosition { get; }

        /// <summary>Position at the last press (or the last <see cref="ResetDownPointer"/>), in pixels.</summary>
        Vector2 DownScreenPosition { get; }

        /// <summary>The down position divided by the shorter screen side.</summary>
        Vector2 DownNormalizedScreenPosition { get; }

        /// <summary>Movement since the press, in pixels.</summary>
        Vector2 DownScreenPositionDelta { get; }

        /// <summary>Movement since the press, in normalised units.</summary>
        Vector2 DownNormalizedScreenPositionDelta { get; }

        /// <summary>Pressed now.</summary>
        bool Down { get; }

        /// <summary>The event system's pointer id, or <see cref="MainPointerId"/> for the main pointer.</summary>
        int Id { get; }

        /// <summary>Local wall-clock time of the last press.</summary>
        DateTime DownTime { get; }

        /// <summary>Measures drags from the current position on.</summary>
        void ResetDownPointer();
    }

    /// <summary>One pointer's record; the handler updates it, gameplay reads it through <see cref="IPointer"/>.</summary>
    public sealed class Pointer : IPointer
    {
        private readonly FullScreenInputHandler? _owner;

        public Pointer(int id, FullScreenInputHandler? owner = null)
        {
            Id = id;
            _owner = owner;
        }

        public Vector2 ScreenPosition { get; set; }
        public Vector2 DownScreenPosition { get; set; }
        public bool Down { get; set; }
        public DateTime DownTime { get; set; }
        public int Id { get; }
        public int UpdateFrame { get; set; }

        public Vector2 NormalizedScreenPosition => Normalize(ScreenPosition);
        public Vector2 DownNormalizedScreenPosition => Normalize(DownScreenPosition);
        public Vector2 DownScreenPositionDelta => ScreenPosition - DownScreenPosition;
        public Vector2 DownNormalizedScreenPositionDelta => NormalizedScreenPosition - DownNormalizedScreenPosition;

        public void ResetDownPointer() => DownScreenPosition = ScreenPosition;

        /// <summary>Stores a new position seen in a frame.</summary>
        public void Update(Vector2 screenPosition, int frame)
        {
            ScreenPosition = screenPosition;
            UpdateFrame = frame;
        }

        /// <summary>A press at a position: down, and both positions set to it.</summary>
        public void OnDown(Vector2 screenPosition, int frame)
        {
            Down = true;
            UpdateFrame = frame;
            DownTime = DateTime.Now;
            ScreenPosition = screenPosition;
            DownScreenPosition = screenPosition;
        }

        /// <summary>A release.</summary>
        public void OnUp() => Down = false;

        private Vector2 Normalize(Vector2 p) => _owner != null ? _owner.Normalize(p) : p;
    }
}
