using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>
/// One running animation of a value over real (unscaled) seconds, advanced by the
/// <see cref="TweenSystem"/> in frame step 4. A tween plays as soon as it is made; it first
/// moves in the frame after the one that made it, so a 0.5 s tween ends on the same frame as a
/// 0.5 s routine wait started beside it. Its start value is read when its delay has passed.
/// <para>
/// Settings are fluent (<see cref="TweenSettings"/>): delay, ease, loops (count or −1 for
/// ever; restart, yoyo, incremental), start/update/complete callbacks and a target. A tween
/// whose target (a component or object) is destroyed dies silently, without callbacks;
/// <see cref="TweenSystem.KillTweensOf"/> kills every tween of a target. Handles are never
/// reused, so a kept handle of a finished tween stays inert and can never stop another one
/// (only its owner can <see cref="Replay"/> it).
/// </para>
/// <para>
/// Creation: <c>Tween.To(getter, setter, end, seconds)</c> for float, Vector2, Vector3,
/// Quaternion (slerp) and <see cref="Color"/>, with a target first where there is one;
/// <see cref="Float"/> for a plain number fed to a callback; <see cref="DelayedCall"/>;
/// the transform tweens of <see cref="TransformTweens"/>.
/// </para>
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    internal TweenSystem? system;
    internal int createdFrame;
    /// <summary>In its system's list (a finished tween stays there until the end of the system's update).</summary>
    internal bool listed;

    private object? target;
    private Component? targetComponent;
    private GameObject? targetObject;

    internal float duration;
    internal double delayLeft;
    internal float delay;
    internal Ease ease = Easing.Default;
    internal float overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? curve;
    internal int loops = 1;
    internal LoopType loopType;
    internal Action? onStart, onUpdate, onComplete;

    private double loopTime;
    private int completedLoops;
    private bool started;
    private bool killed;
    private bool paused;

    private protected Tween(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween lasts 0 or more seconds");
        duration = seconds;
    }

    /// <summary>The object whose destruction kills this tween, or null.</summary>
    public object? Target => target;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay => delay;

    /// <summary>Number of plays, −1 for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;
    public Ease Ease => ease;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => completedLoops;

    /// <summary>False once the tween has completed or was killed (explicitly or with its target).</summary>
    public bool IsActive => !killed;

    /// <summary>Active and not paused (its delay may still be running).</summary>
    public bool IsPlaying => !killed && !paused;

    /// <summary>True once its delay has passed and its start value was read.</summary>
    public bool HasStarted => started;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end of
    /// the current loop for an endless one) and runs its completion callback; without, it stays
    /// where it is and no callback runs. Killing a finished tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && TargetAlive)
        {
            if (!started && !Begin()) return;
            if (!SkipToLastLoop() || !ApplyFinal()) return;
            killed = true;
            Complete();
            return;
        }
        killed = true;
    }

    /// <summary>
    /// Plays this tween again from the beginning, on the same target with the same settings
    /// (delay, ease, loops, callbacks), reading its start value afresh when its delay has passed;
    /// one still playing stops where it is first, as <see cref="Kill"/> does. A behaviour that
    /// runs one animation again and again keeps its tween rather than making a new one each
    /// time. Only the tween's owner should replay it: a kept handle is this tween. False, and
    /// nothing changes, when its target is gone or its runtime has shut down.
    /// </summary>
    public bool Replay()
    {
        if (!CanReplay) return false;
        loopTime = 0;
        completedLoops = 0;
        started = false;
        killed = false;
        paused = false;
        Rearm();
        system!.Readd(this);
        return true;
    }

    private protected bool CanReplay => system is { IsShutDown: false } && TargetAlive;

    /// <summary>Back to the settings the tween was made with, before a <see cref="Replay"/>.</summary>
    private protected virtual void Rearm() { }

    internal void SetTargetCore(object? value)
    {
        target = value;
        targetComponent = value as Component;
        targetObject = value as GameObject;
    }

    private bool TargetAlive =>
        (targetComponent is null || targetComponent.IsAlive) && (targetObject is null || targetObject.IsAlive);

    /// <summary>Advances by <paramref name="seconds"/> of real time; runs the callbacks that fall due.</summary>
    internal void Advance(double seconds)
    {
        if (killed) return;
        if (!TargetAlive)
        {
            killed = true;
            return;
        }
        if (paused) return;
        if (delayLeft > 0)
        {
            delayLeft -= seconds;
            if (delayLeft > Epsilon) return;
            seconds = Math.Max(0, -delayLeft);
            delayLeft = 0;
        }
        if (!started && !Begin()) return;

        loopTime += seconds;
        while (true)
        {
            if (loopTime < duration - Epsilon)
            {
                float t = (float)(loopTime / duration);
                if (!ApplyAt(t)) return;
                Invoke(onUpdate);
                return;
            }
            bool last = duration <= 0f || (loops >= 0 && completedLoops + 1 >= loops);
            if (last)
            {
                if (!SkipToLastLoop() || !ApplyFinal()) return;
                Invoke(onUpdate);
                if (killed) return;
                killed = true;
                Complete();
                return;
            }
            loopTime = Math.Max(0, loopTime - duration);
            completedLoops++;
            if (loopType == LoopType.Incremental && !Guard(Step.NextIncrement)) return;
        }
    }

    private bool Begin()
    {
        started = true;
        if (!Guard(Step.Startup)) return false;
        Invoke(onStart);
        return !killed;
    }

    // progress t of the current loop, mirrored on the backward legs of a yoyo
    private bool ApplyAt(float t)
    {
        if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1) t = 1f - t;
        float eased = curve is not null ? curve(t) : Easing.Evaluate(ease, t, overshoot);
        try
        {
            Apply(eased);
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private bool ApplyFinal() => ApplyAt(1f);

    // a zero-length or completed-early tween still ends where its last loop would
    private bool SkipToLastLoop()
    {
        while (loops >= 0 && completedLoops < loops - 1)
        {
            completedLoops++;
            if (loopType == LoopType.Incremental && !Guard(Step.NextIncrement)) return false;
        }
        return true;
    }

    private void Complete()
    {
        completedLoops++;
        if (!Guard(Step.Finished)) return;
        Invoke(onComplete);
    }

    private enum Step { Startup, NextIncrement, Finished }

    // a switch rather than a delegate, so a loop boundary allocates nothing
    private bool Guard(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Startup: Startup(); break;
                case Step.NextIncrement: NextIncrement(); break;
                default: Finished(); break;
            }
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        // a throwing setter or callback would throw every frame: report once and stop
        killed = true;
        Log.Error($"tween of {target?.ToString() ?? "no target"} threw and was killed", e);
    }

    /// <summary>Reads the start value; runs once, when the delay has passed.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value at eased fraction <paramref name="eased"/> of the way from start to end.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves start and end on by one change, for incremental loops.</summary>
    private protected virtual void NextIncrement() { }

    /// <summary>Runs at the end, before the completion callback (a delayed call's action).</summary>
    private protected virtual void Finished() { }

    // ---- creation ----

    /// <summary>The tween system of the target's runtime, or of the current one.</summary>
    internal static TweenSystem SystemFor(object? target)
    {
        var runtime = target switch
        {
            Component { IsAlive: true } c => c.GameObject.Runtime,
            GameObject g => g.Runtime,
            _ => Runtime.Current,
        } ?? Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread: create a Runtime before starting tweens");
        return runtime.GetSystem<TweenSystem>();
    }

    internal static T Start<T>(T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        SystemFor(target).Add(tween);
        return tween;
    }

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float seconds) =>
        To(null, getter, setter, end, seconds);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds) =>
        To(null, getter, setter, end, seconds);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float seconds) =>
        To(null, getter, setter, end, seconds);

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float seconds) =>
        To(null, getter, setter, end, seconds);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float seconds) =>
        To(null, getter, setter, end, seconds);

    /// <summary>Tweens a float from its current value to <paramref name="end"/>; dies with <paramref name="target"/>.</summary>
    public static ValueTween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float seconds) =>
        Start(new ValueTween<float>(FloatMath.Instance, getter, setter, end, seconds), target);

    public static ValueTween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds) =>
        Start(new ValueTween<Vector2>(Vector2Math.Instance, getter, setter, end, seconds), target);

    public static ValueTween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float seconds) =>
        Start(new ValueTween<Vector3>(Vector3Math.Instance, getter, setter, end, seconds), target);

    /// <summary>Slerps a rotation to <paramref name="end"/>.</summary>
    public static ValueTween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float seconds) =>
        Start(new ValueTween<Quaternion>(QuaternionMath.Instance, getter, setter, end, seconds), target);

    public static ValueTween<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float seconds) =>
        Start(new ValueTween<Color>(ColorMath.Instance, getter, setter, end, seconds), target);

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every update.</summary>
    public static ValueTween<float> Float(float from, float to, float seconds, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var tween = new ValueTween<float>(FloatMath.Instance, null, onValue, to, seconds);
        tween.SetStartCore(from);
        return Start(tween, null);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of real time; <c>SetTarget</c> ties it to an object.</summary>
    public static Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(new CallTween(seconds, action), null);
    }
}
