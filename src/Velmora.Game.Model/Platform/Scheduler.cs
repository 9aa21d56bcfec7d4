using System.Collections;

namespace Velmora.Game.Platform;

/// <summary>What a routine yields: the next frame, a wait in seconds, or a request to finish.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static Wait For(IPending pending) => new PendingWait(pending);

    internal sealed class NextFrameWait : Wait;
    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class PendingWait(IPending pending) : Wait { public readonly IPending Pending = pending; }
}

/// <summary>Anything a routine can wait on.</summary>
public interface IPending
{
    bool IsDone { get; }
}

/// <summary>Work done on a worker thread: a routine waits for it, then reads <see cref="Result"/> on the main thread.</summary>
public sealed class Offloaded<T>(Func<T> work) : IPending
{
    private readonly Task<T> task = Task.Run(work);
    public bool IsDone => task.IsCompleted;
    /// <summary>The work's result (or its exception), once done.</summary>
    public T Result => task.GetAwaiter().GetResult();
}

public enum RoutineState { Waiting, Running, Done, Cancelled }

/// <summary>A running routine; stop it with <see cref="Cancel"/>.</summary>
public sealed class Routine : IPending
{
    internal readonly IEnumerator Body;
    internal double ResumeAt;
    internal IPending? WaitingOn;
    internal bool Started;

    internal Routine(IEnumerator body) => Body = body;

    public RoutineState State { get; internal set; } = RoutineState.Waiting;
    public bool IsDone => State is RoutineState.Done or RoutineState.Cancelled;
    public void Cancel() { if (!IsDone) State = RoutineState.Cancelled; }
}

/// <summary>A frame or fixed-step callback; <see cref="Cancel"/> stops it for good.</summary>
public sealed class Scheduled
{
    internal Scheduled() { }
    public bool Cancelled { get; private set; }
    public void Cancel() => Cancelled = true;
}

/// <summary>
/// The main-thread loop. Each <see cref="Tick"/>: fixed steps of exactly 0.02 s from the
/// accumulated frame time, then the frame callbacks, then the routines. The game's time runs at
/// <see cref="TimeScale"/>: fixed steps, the frame time the callbacks get and timed waits follow it.
/// </summary>
public sealed class Scheduler
{
    public const float FixedStep = 0.02f;
    /// <summary>A longer frame (a stall: a dragged window, a breakpoint) counts as this much, so the game does not fast-forward.</summary>
    public const float MaxFrameTime = 0.25f;

    private readonly List<(Scheduled Handle, Action Callback)> fixedCallbacks = [];
    private readonly List<(Scheduled Handle, Action<float> Callback)> frameCallbacks = [];
    private readonly List<Routine> routines = [];
    private readonly List<Routine> started = [];
    private double accumulator;
    private float timeScale = 1f;

    /// <summary>Game time: the sum of scaled frame times so far.</summary>
    public double Time { get; private set; }
    public long Frame { get; private set; }

    /// <summary>How fast game time runs: 1 normal, 0 stopped (no fixed steps, frame time 0, timed waits hold).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0 ? value : 0;
    }

    /// <summary>A frame's time as the game counts it before scaling: never negative, never past <see cref="MaxFrameTime"/>.</summary>
    public static float Capped(double frameTime) => frameTime > 0 ? (float)Math.Min(frameTime, MaxFrameTime) : 0;

    public Scheduled OnFixedStep(Action callback)
    {
        var handle = new Scheduled();
        fixedCallbacks.Add((handle, callback));
        return handle;
    }

    /// <summary>Calls <paramref name="callback"/> every frame with the scaled frame time.</summary>
    public Scheduled OnFrame(Action<float> callback)
    {
        var handle = new Scheduled();
        frameCallbacks.Add((handle, callback));
        return handle;
    }

    /// <summary>Starts a routine; it first runs during the next tick's routine phase.</summary>
    public Routine Start(IEnumerator body)
    {
        var r = new Routine(body);
        started.Add(r);
        return r;
    }

    public Routine Start(IEnumerable body) => Start(body.GetEnumerator());

    public void Tick(float frameTime)
    {
        Frame++;
        // Faster than real time, a frame runs as several, none longer than the real frame: what moves in
        // frame time then moves as it does at normal speed, only sooner.
        var slices = timeScale > 1 ? (int)MathF.Ceiling(timeScale) : 1;
        var dt = Capped(frameTime) * timeScale / slices;
        for (var i = 0; i < slices; i++) Slice(dt);
    }

    private void Slice(float dt)
    {
        Time += dt;
        accumulator += dt;
        var cancelled = false;
        // A small epsilon keeps 0.01 + 0.01 counting as one whole step despite float rounding.
        while (accumulator >= FixedStep - 1e-9)
        {
            accumulator -= FixedStep;
            for (var i = 0; i < fixedCallbacks.Count; i++)
            {
                var (handle, callback) = fixedCallbacks[i];
                if (handle.Cancelled) cancelled = true;
                else callback();
            }
        }
        for (var i = 0; i < frameCallbacks.Count; i++)
        {
            var (handle, callback) = frameCallbacks[i];
            if (handle.Cancelled) cancelled = true;
            else callback(dt);
        }
        if (cancelled)
        {
            fixedCallbacks.RemoveAll(c => c.Handle.Cancelled);
            frameCallbacks.RemoveAll(c => c.Handle.Cancelled);
        }
        RunRoutines();
    }

    private void RunRoutines()
    {
        routines.AddRange(started);
        started.Clear();
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (r.Started)
            {
                if (r.WaitingOn is { IsDone: false }) continue;
                if (r.ResumeAt > Time + 1e-9) continue;
            }
            r.Started = true;
            r.WaitingOn = null;
            r.State = RoutineState.Running;
            bool more;
            try { more = r.Body.MoveNext(); }
            catch { r.State = RoutineState.Done; throw; }
            if (r.State == RoutineState.Cancelled) continue;
            if (!more) { r.State = RoutineState.Done; continue; }
            r.State = RoutineState.Waiting;
            switch (r.Body.Current)
            {
                case Wait.SecondsWait s: r.ResumeAt = Time + s.Duration; break;
                case Wait.PendingWait p: r.WaitingOn = p.Pending; r.ResumeAt = 0; break;
                case IPending p: r.WaitingOn = p; r.ResumeAt = 0; break;
                default: r.ResumeAt = 0; break; // next frame
            }
        }
        routines.RemoveAll(r => r.IsDone);
    }

    public int RunningRoutines => routines.Count + started.Count;
}
