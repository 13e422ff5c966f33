namespace Quavex.HyperCasual;

/// <summary>
/// The queue in front of the analytics service: events are queued from the moment the service layer starts
/// and handed to the analytics wrapper, in order, once it has finished initialising.
/// </summary>
public sealed class Analytics
{
    public enum EventType { AppOpen = 0, LevelStart = 1, LevelEnd = 2, Custom = 3 }

    public enum ParamType { LevelName = 0, Index = 1, Custom = 2 }

    public enum ValueType { Int = 0, Float = 1, String = 2 }

    /// <summary>String values of 99 characters or more are cut to their first 99 characters.</summary>
    public const int MaxStringLength = 99;

    /// <summary>One typed event parameter.</summary>
    public readonly struct Param
    {
        public readonly ParamType Type;
        public readonly ValueType ValueType;
        public readonly string? CustomName;
        public readonly long IntValue;
        public readonly double FloatValue;
        public readonly string StringValue;

        public Param(ParamType type, long value) : this(type, null, ValueType.Int, value, 0, string.Empty) { }
        public Param(ParamType type, double value) : this(type, null, ValueType.Float, 0, value, string.Empty) { }
        public Param(ParamType type, string? value) : this(type, null, ValueType.String, 0, 0, value) { }
        public Param(string customName, long value) : this(ParamType.Custom, customName, ValueType.Int, value, 0, string.Empty) { }
        public Param(string customName, double value) : this(ParamType.Custom, customName, ValueType.Float, 0, value, string.Empty) { }
        public Param(string customName, string? value) : this(ParamType.Custom, customName, ValueType.String, 0, 0, value) { }

        private Param(ParamType type, string? customName, ValueType valueType, long i, double f, string? s)
        {
            Type = type;
            CustomName = type == ParamType.Custom ? customName : null;
            ValueType = valueType;
            IntValue = i;
            FloatValue = f;
            StringValue = Cut(s);
        }

        private static string Cut(string? s)
        {
            if (s == null) return string.Empty;
            return s.Length >= MaxStringLength ? s.Substring(0, MaxStringLength) : s;
        }

        public override string ToString() => (CustomName ?? Type.ToString()) + "=" + ValueType switch
        {
            ValueType.Int => IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ValueType.Float => FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => StringValue,
        };
    }

    /// <summary>One queued event; the custom name is kept only for custom events.</summary>
    public readonly struct Event
    {
        public readonly EventType Type;
        public readonly string? CustomName;
        public readonly IReadOnlyList<Param> Parameters;

        public Event(EventType type, string? customName, IReadOnlyList<Param>? parameters)
        {
            Type = type;
            CustomName = type == EventType.Custom ? customName : null;
            Parameters = parameters ?? Array.Empty<Param>();
        }
    }

    /// <summary>The user properties, as ordered (key, value) pairs.</summary>
    public sealed class UserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; } = pairs;
    }

    private readonly Queue<Event> eventQueue = new();
    private UserProperty? userProperty;
    private bool userPropertySent;
    private readonly AdjustWrapper adjust;
    private FirebaseWrapper? firebase;

    public Analytics(AdjustWrapper adjust)
    {
        this.adjust = adjust;
    }

    /// <summary>Number of events waiting for the analytics wrapper.</summary>
    public int QueuedCount => eventQueue.Count;

    public FirebaseWrapper? Firebase => firebase;

    public void SetFirebase(FirebaseWrapper firebase)
    {
        this.firebase = firebase;
        TrySend();
    }

    public void AddEvent(EventType eventType, params Param[] parameters) => AddEvent(eventType, null, parameters);

    public void AddEvent(string customEventName, params Param[] parameters) => AddEvent(EventType.Custom, customEventName, parameters);

    public void AddEvent(EventType eventType, string? customEventName, params Param[] parameters)
    {
        eventQueue.Enqueue(new Event(eventType, customEventName, parameters));
        TrySend();
    }

    public void AddErrorEvent(string message) => AddEvent("zl_error", new Param("arg", message));

    public void AddRevenueEvent(string userPlacement, double revenue, string networkName, string adUnitId, string maxPlacement)
    {
        AddEvent("zl_revenue", new Param("placement", userPlacement), new Param("revenue", revenue));
        adjust.SendMaxRevenueEvent(revenue, networkName, adUnitId, maxPlacement);
    }

    public void SetUserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        userProperty = new UserProperty(pairs);
        TrySend();
    }

    /// <summary>
    /// The per-frame step: takes the wrapper's readiness answer if it has arrived, then hands over what waits. The
    /// answer is only ever taken here, as a real analytics SDK calls back on a later frame, so what is queued during
    /// start-up always waits for a frame, however fast the worker thread answers.
    /// </summary>
    public void ManualUpdate()
    {
        firebase?.Poll();
        TrySend();
    }

    /// <summary>Hands over what can be handed over; until the wrapper exists and has initialised, everything stays queued.</summary>
    public void TrySend()
    {
        if (firebase == null) return;
        if (firebase.Initializing) return;

        if (userProperty != null && !userPropertySent)
        {
            if (firebase.Ready) firebase.SendUserProperty(userProperty);
            userPropertySent = true;
        }

        while (eventQueue.Count > 0)
        {
            var e = eventQueue.Dequeue();
            if (firebase.Ready) firebase.SendEvent(e);
        }
    }
}
