namespace Torvane.Host.Play;

/// <summary>
/// The start-of-level buttons and the cosmetics' state of a run: which quick buttons were offered as the level
/// appeared (garage skin and gun, album, event switch), the photos stored, the event in force, the tutorial record,
/// and whether the hero's wearable was knocked off.
/// </summary>
public sealed record LooksState(bool SkinButton, bool GunButton, bool AlbumButton, bool EventButton, int Photos, string Event,
    bool HalloweenLevel, bool TutorialComplete, bool FirstDragReported)
{
    /// <summary>Whether the hero's wearable came off during the run (set from the log).</summary>
    public bool WearableLost { get; init; }

    /// <summary>The buttons as the level appears (before the first pull), with the rest read at the same moment.</summary>
    public static LooksState Of(Main main) => new(
        main.garageManager?.IsSkinButtonShown ?? false,
        main.garageManager?.IsGunButtonShown ?? false,
        main.skyfolioManager?.IsAlbumButtonShown ?? false,
        main.eventManager?.IsButtonShown ?? false,
        main.saveManager?.AirSnaps.Count ?? 0,
        main.eventManager?.CurrentEvent?.EventName ?? "",
        main.eventManager?.isHalloween ?? false,
        main.saveManager?.isTutorialComplete ?? false,
        (main.tutorial?.FirstDragReports ?? 0) > 0);

    /// <summary>The same record with the tutorial and photos read again at the run's end.</summary>
    public LooksState AtEnd(Main main) => this with
    {
        Photos = main.saveManager?.AirSnaps.Count ?? Photos,
        TutorialComplete = main.saveManager?.isTutorialComplete ?? TutorialComplete,
        FirstDragReported = (main.tutorial?.FirstDragReports ?? 0) > 0,
    };

    private static string B(bool v) => v ? "true" : "false";

    /// <summary>The fields the run's JSON line gains.</summary>
    public string JsonFields() =>
        $",\"garage\":{{\"skin\":{B(SkinButton)},\"gun\":{B(GunButton)}}},\"album\":{{\"button\":{B(AlbumButton)},\"photos\":{Photos}}}" +
        $",\"event\":{{\"current\":{System.Text.Json.JsonSerializer.Serialize(Event)},\"button\":{B(EventButton)},\"halloween_level\":{B(HalloweenLevel)}}}" +
        $",\"tutorial\":{{\"complete\":{B(TutorialComplete)},\"first_drag\":{B(FirstDragReported)}}},\"wearable_lost\":{B(WearableLost)}";
}
