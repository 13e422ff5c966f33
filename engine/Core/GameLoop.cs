namespace Torvane.Engine;

/// <summary>
/// The frame loop shared by the desktop window and the headless runner. Each <see cref="Tick"/>:
/// pending Starts, then as many fixed steps as the scaled time allows (fixed updates, fixed-step systems, routines
/// waiting for a fixed step), then Starts of behaviours that went live meanwhile, updates, routines, systems' updates,
/// late updates, systems' late updates, end-of-frame routines, and finally the destroy queue.
/// The loop never steps physics: the game's driver does that in its fixed update.
/// </summary>
public sealed class GameLoop
{
    private float _accumulator;

    /// <summary>Creates a loop over a scene.</summary>
    public GameLoop(Scene scene) => Scene = scene;

    /// <summary>The scene this loop drives.</summary>
    public Scene Scene { get; }

    /// <summary>Most fixed steps run in one frame; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Runs one frame that took the given real seconds.</summary>
    public void Tick(float realDeltaSeconds)
    {
        var scene = Scene;
        var time = scene.Time;
        time.BeginFrame(realDeltaSeconds);
        scene.RunPendingStarts();
        scene.RunSystemsFrameStart();

        _accumulator += time.ScaledFrameDelta;
        float step = time.FixedDeltaTime;
        int steps = 0;
        if (step > 0f)
        {
            // A small tolerance keeps a 1/60 s frame over a 1/60 s step from skipping a step to rounding.
            while (_accumulator >= step - 1e-6f && steps < MaxFixedStepsPerFrame)
            {
                time.InFixedStep = true;
                try
                {
                    scene.RunFixedUpdates();
                    scene.RunSystemsFixed();
                    scene.Routines.ResumeFixed();
                }
                finally
                {
                    time.InFixedStep = false;
                }
                time.EndFixedStep();
                _accumulator -= step;
                steps++;
            }
            if (steps == MaxFixedStepsPerFrame && _accumulator > step) _accumulator = step;
            if (_accumulator < 0f) _accumulator = 0f;
        }
        LastFixedSteps = steps;

        scene.RunPendingStarts();
        scene.RunUpdates();
        scene.Routines.ResumeFrame();
        scene.RunSystemsUpdate();
        scene.RunLateUpdates();
        scene.RunSystemsLate();
        scene.Routines.ResumeEndOfFrame();
        scene.ProcessDestroyQueue();
    }
}
