using System.Collections;
using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// The in-app review request. The desktop has no store: the review "flow" is a dialog on the service canvas asking
/// for a rating, which opens nothing outside the game and ends when the player answers or dismisses it.
/// </summary>
public sealed class StoreReview(Func<Transform> canvas)
{
    /// <summary>The code name a finished flow reports.</summary>
    public const string NoError = "NoError";

    private ReviewDialog? _dialog;

    /// <summary>The dialog, while it is open.</summary>
    public ReviewDialog? Dialog => _dialog;

    public bool Visible => _dialog != null;

    /// <summary>Number of review flows launched in this run.</summary>
    public int LaunchCount { get; private set; }

    /// <summary>Requests and launches the review flow and waits until it has completed.</summary>
    public IEnumerator CoRequestReview()
    {
        // The request answers at once: there is always a flow to launch.
        Log.Message("CoAndroidReview: RequestReviewFlow()");
        Log.Message("CoAndroidReview: LauncheReviewFlow()");
        LaunchCount++;
        _dialog = new ReviewDialog(canvas());
        while (!_dialog.Answered) yield return null;
        _dialog.Destroy();
        _dialog = null;
        Log.Message("CoAndroidReview end : " + NoError);
    }

    /// <summary>Runs the request on <paramref name="runner"/>, then calls <paramref name="onComplete"/>.</summary>
    public void RequestReview(Component runner, Action? onComplete)
    {
        runner.StartRoutine(Run());

        IEnumerator Run()
        {
            yield return CoRequestReview();
            onComplete?.Invoke();
        }
    }
}

/// <summary>The review dialog: five stars and "Not now"; any answer closes it, and nothing is sent anywhere.</summary>
public sealed class ReviewDialog
{
    private readonly GameObject _root;

    public ReviewDialog(Transform canvas)
    {
        var root = UIBuilder.CreateStretched(canvas, "ReviewDialog");
        _root = root.GameObject;
        _root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var panel = UIBuilder.CreateImage(root.Transform, "Panel", new Vector2(0, 0), new Vector2(900, 640), new Color(0.97f, 0.97f, 0.98f), Sprite.RoundedRect);
        var title = UIBuilder.CreateText(panel.Transform, "Title", "Enjoying the game?", new Vector2(0, 200), new Vector2(820, 100), 64, new Color(0.1f, 0.1f, 0.12f));
        title.FontStyle = FontStyle.Bold;
        UIBuilder.CreateText(panel.Transform, "Body", "Tap a star to rate it.", new Vector2(0, 95), new Vector2(820, 80), 46, new Color(0.25f, 0.25f, 0.3f));
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            var star = UIBuilder.CreateButton(panel.Transform, "Star" + stars, "★", new Vector2(-320 + 160 * i, -40), new Vector2(140, 140),
                new Color(0, 0, 0, 0), 110, () => Answer(stars));
            star.GetComponentInChildren<Text>(includeInactive: true)!.Color = new Color(0.98f, 0.72f, 0.1f);
        }
        NotNowButton = UIBuilder.CreateButton(panel.Transform, "NotNowButton", "Not now", new Vector2(0, -220), new Vector2(400, 110),
            new Color(0.82f, 0.83f, 0.86f), 46, () => Answer(0));
        NotNowButton.GetComponentInChildren<Text>(includeInactive: true)!.Color = new Color(0.1f, 0.1f, 0.12f);
    }

    public Button NotNowButton { get; }

    /// <summary>Whether the player has answered (a rating or "Not now").</summary>
    public bool Answered { get; private set; }

    /// <summary>Stars given, 0 for "Not now".</summary>
    public int Stars { get; private set; }

    private void Answer(int stars)
    {
        Stars = stars;
        Answered = true;
    }

    public void Destroy()
    {
        if (!_root.IsDestroyed) _root.Scene.DestroyImmediate(_root);
    }
}
