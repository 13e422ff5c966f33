using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// Revive and reassembly: broken limbs fly back to their places along an eased timeline, their joints are made
/// anew, and the body falls again. The whole body for a revive, one broken limb group for the endless reward.
/// </summary>
public sealed class HeroRestore : HeroPart
{
    /// <summary>The authored sound of a finished reassembly.</summary>
    public sealed class Tuning
    {
        public AudioClip? ReviveCompleteClip;
    }

    /// <summary>No-gravity window that holds the body still while it is reassembled, seconds.</summary>
    public const float RestoreNoGravityTime = 99f;

    /// <summary>Logged when one part is to be restored but no limb group is broken.</summary>
    public const string NothingToRestoreLog = "RestoreOnePart: no broken limb group to restore";

    public Tuning tuning = new();

    private Routine? _restoreRoutine;

    public HeroRestore(Player hero) : base(hero) { }

    /// <summary>Whether a reassembly is running.</summary>
    public bool isRestoring => _restoreRoutine != null;

    /// <summary>Revives the hero at a position: the body is paused, reassembled within 2 s and then falls again.</summary>
    public void Revive(Vector3 revivePos)
    {
        var bot = Body;
        if (bot == null) return;
        bot.TogglePauseRb(true, 1f);
        bot.SetNoGravityTime(RestoreNoGravityTime);
        RestoreParts(1f, revivePos, () =>
        {
            bot.TogglePauseRb(false, 0f);
            bot.ClearDead();
        });
        Hero.Level?.Revive();
    }

    /// <summary>Reassembles the whole body at <paramref name="rootPos"/> over 2 × <paramref name="duration"/> seconds.</summary>
    public void RestoreParts(float duration, Vector3 rootPos, Action? completeCallback)
    {
        var bot = Body;
        if (bot == null) return;
        var bodies = new List<Rigidbody>(bot.AllRbDefaultPose.Keys);
        var segments = new List<BreakableBot.BodyPart>();
        bot.ForAllBodyParts(segments.Add);
        StartRestore(duration, rootPos, true, bodies, segments, completeCallback);
    }

    /// <summary>Reassembles the first broken limb group (left arm, right arm, core, left leg, right leg).</summary>
    public void RestoreOnePart(float duration, Vector3 rootPos, Action? completeCallback)
    {
        var bot = Body;
        if (bot == null) return;
        List<BreakableBot.BodyPart>? group = null;
        foreach (var g in bot.AllBodyParts)
        {
            if (!bot.IsBodyPartBroken(g)) continue;
            group = g;
            break;
        }
        if (group == null)
        {
            // Nothing to reassemble: a caller waiting on the callback must not wait for ever.
            Log.Warning(NothingToRestoreLog);
            completeCallback?.Invoke();
            return;
        }
        bool movePelvis = group == bot.CoreBodyParts && group.Count > 0 && group[0].isBroken;
        var bodies = new List<Rigidbody>();
        foreach (var part in group)
            if (part.Rb != null && bot.AllRbDefaultPose.ContainsKey(part.Rb)) bodies.Add(part.Rb);
        StartRestore(duration, rootPos, movePelvis, bodies, group, completeCallback);
    }

    private void StartRestore(float d, Vector3 rootPos, bool movePelvis, List<Rigidbody> bodies,
        List<BreakableBot.BodyPart> segments, Action? completeCallback)
    {
        Body!.SetNoGravityTime(RestoreNoGravityTime);
        if (_restoreRoutine != null) Hero.StopRoutine(_restoreRoutine);
        _restoreRoutine = Hero.StartRoutine(RestoreRoutine(d, rootPos, movePelvis, bodies, segments, completeCallback));
    }

    private IEnumerator RestoreRoutine(float d, Vector3 rootPos, bool movePelvis, List<Rigidbody> bodies,
        List<BreakableBot.BodyPart> segments, Action? completeCallback)
    {
        var bot = Body!;
        float total = movePelvis ? 2f * d : 1.4f * d;
        // With the pelvis moves the limbs follow after a short gap; without them they start at once.
        float partsBegin = movePelvis ? 1.1f * d : 0f;
        float partsEnd = movePelvis ? 2f * d : d;

        var root = bot.RootBone;
        var chest = bot.ChestBone;
        Vector3 rootFrom = root != null ? root.Position : rootPos;
        Vector3 chestFrom = chest != null ? chest.Position : rootPos;
        var from = new (Vector3 pos, Quaternion rot)[bodies.Count];
        bool partsCaptured = false;

        PlayOnCrash(Hero.SlowMotion.tuning.SlowdownClip);
        bool speedupPlayed = false;
        float elapsed = 0f;
        while (true)
        {
            float u = total > 0f ? Mathf.Clamp01(elapsed / total) : 1f;
            float tau = OutExpo(u) * total;

            if (movePelvis && d > 0f)
            {
                float k = Mathf.Clamp01(tau / d);
                if (root != null) root.Position = Vector3.Lerp(rootFrom, rootPos, k);
                if (chest != null) chest.Position = Vector3.Lerp(chestFrom, rootPos + Vec3.Up, k);
            }
            if (tau >= partsBegin)
            {
                if (!partsCaptured)
                {
                    for (int i = 0; i < bodies.Count; i++)
                        from[i] = (bodies[i].Transform.LocalPosition, bodies[i].Transform.LocalRotation);
                    partsCaptured = true;
                }
                float k = partsEnd > partsBegin ? Mathf.Clamp01((tau - partsBegin) / (partsEnd - partsBegin)) : 1f;
                for (int i = 0; i < bodies.Count; i++)
                {
                    var rb = bodies[i];
                    var pose = bot.AllRbDefaultPose[rb];
                    var t = rb.Transform;
                    if (rb != bot.RootRb) t.LocalPosition = Vector3.Lerp(from[i].pos, pose.localPosition, k);
                    t.LocalRotation = Quaternion.Slerp(from[i].rot, pose.localRotation, k);
                }
            }
            if (!speedupPlayed && tau >= 1.4f * d)
            {
                speedupPlayed = true;
                PlayOnCrash(Hero.SlowMotion.tuning.SpeedupClip);
            }
            if (u >= 1f) break;
            yield return null;
            elapsed += Time.DeltaTime;
        }

        foreach (var part in segments)
        {
            if (part.isBroken && part.JointData != null && part.Obj != null)
                part.Joint = part.JointData.ApplyTo(part.Obj);
            part.botJointBreak?.ReTag();
            part.botJointBreak?.ClearEffect();
        }
        PlayOnCrash(tuning.ReviveCompleteClip);
        bot.SetNoGravityTime(0f);
        _restoreRoutine = null;
        completeCallback?.Invoke();
    }

    private void PlayOnCrash(AudioClip? clip)
    {
        if (clip != null) Hero.CrashAudioSource?.PlayOneShot(clip);
    }

    private static float OutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
}
