/// <summary>The event switch's two buttons, made from their own template on the game's canvas.</summary>
public class EventScreen : Component
{
    public EventManager.EventData Normal = new() { EventName = "Normal" };
    public EventManager.EventData Halloween = new() { EventName = EventManager.HalloweenName };
}
