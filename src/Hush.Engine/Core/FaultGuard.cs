using System.Reflection;

namespace Hush.Engine.Core;

/// <summary>
/// The one guarded path into game code: life-cycle steps, per-frame steps, routines, delayed calls, interface
/// handlers, designer events, clip events, physics events and the host's frame all call through it, so one faulty
/// operation never ends the game.
/// </summary>
/// <remarks>
/// The first failure of a fault (the same owner, step, exception type and throwing method) is logged as an error with
/// the owner's object path and the stack. Repeats are counted and written as one line per fault when
/// <see cref="FlushRepeats"/> runs: at most every <see cref="RepeatInterval"/> seconds of real time while they go on,
/// and when the scene ends. A component that throws every frame thus gives one stack and a counted line, not a
/// stack per frame. Nothing allocates while no call fails.
/// </remarks>
public sealed class FaultGuard
{
    // Spawned objects that each fail once would otherwise grow the table for as long as the scene lives.
    private const int MaxFaults = 1024;

    private readonly Log _log;
    private readonly GameTime _time;
    private readonly Dictionary<FaultKey, Fault> _faults = [];
    private int _unreported;
    private double _nextFlushAt = double.NaN;

    /// <summary>Creates a guard that writes to <paramref name="log"/> and reads real time from <paramref name="time"/>.</summary>
    public FaultGuard(Log log, GameTime time)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _time = time ?? throw new ArgumentNullException(nameof(time));
    }

    /// <summary>Real seconds between the counted lines of a fault that keeps repeating.</summary>
    public double RepeatInterval { get; set; } = 10.0;

    /// <summary>How many distinct faults were seen since the last <see cref="Forget"/>.</summary>
    public int FaultCount => _faults.Count;

    /// <summary>Calls <paramref name="call"/> on <paramref name="owner"/>; a failure is reported against the owner and goes no further.</summary>
    /// <returns>False when the call failed.</returns>
    /// <remarks>Pass a static lambda so the call allocates nothing.</remarks>
    public bool Run<T>(T owner, string step, Action<T> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        try
        {
            call(owner);
            return true;
        }
        catch (Exception ex)
        {
            Report(owner, step, ex);
            return false;
        }
    }

    /// <summary>Calls <paramref name="call"/> on <paramref name="owner"/> with <paramref name="argument"/>; see <see cref="Run{T}(T, string, Action{T})"/>.</summary>
    /// <returns>False when the call failed.</returns>
    public bool Run<T, TArg>(T owner, string step, TArg argument, Action<T, TArg> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        try
        {
            call(owner, argument);
            return true;
        }
        catch (Exception ex)
        {
            Report(owner, step, ex);
            return false;
        }
    }

    /// <summary>
    /// Reports a failure caught by the caller. <paramref name="owner"/> is the component (or object, or handler) whose
    /// code failed, null for the frame itself; <paramref name="step"/> names what it was doing ("per-frame step");
    /// <paramref name="detail"/> names the operation where the step runs several ("delayed call" of "Ping").
    /// </summary>
    public void Report(object? owner, string step, Exception exception, string? detail = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is TargetInvocationException { InnerException: { } inner }) exception = inner;
        var key = new FaultKey(owner, step, detail, exception.GetType(), exception.TargetSite);
        if (_faults.TryGetValue(key, out var fault))
        {
            fault.Repeats++;
            fault.LastMessage = exception.Message;
            if (fault.Repeats == 1) _unreported++;
            if (double.IsNaN(_nextFlushAt)) _nextFlushAt = _time.UnscaledTime + RepeatInterval;
            return;
        }
        if (_faults.Count >= MaxFaults) Forget(); // a fault seen again after this logs its stack again
        _faults[key] = new Fault { LastMessage = exception.Message };
        _log.Error($"{Describe(owner)} failed in its {What(step, detail)}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
    }

    /// <summary>Writes one counted line for each fault that repeated since the last flush.</summary>
    public void FlushRepeats()
    {
        _nextFlushAt = double.NaN;
        if (_unreported == 0) return;
        _unreported = 0;
        foreach (var (key, fault) in _faults)
        {
            if (fault.Repeats == 0) continue;
            string times = fault.Repeats == 1 ? "once more" : $"{fault.Repeats} more times";
            _log.Error($"{Describe(key.Owner)} failed {times} in its {What(key.Step, key.Detail)}: {key.Exception.Name}: {fault.LastMessage}");
            fault.Repeats = 0;
        }
    }

    /// <summary>Flushes the repeats and forgets every fault (the scene that owned them ended); a later failure logs its stack again.</summary>
    public void Forget()
    {
        FlushRepeats();
        _faults.Clear();
    }

    /// <summary>Called once a frame: writes the counted lines when the interval has passed.</summary>
    internal void EndFrame()
    {
        if (_unreported > 0 && _time.UnscaledTime >= _nextFlushAt) FlushRepeats();
    }

    private static string What(string step, string? detail) => detail is null ? step : $"{step} '{detail}'";

    private static string Describe(object? owner) => owner switch
    {
        null => "The frame",
        Component c => $"{c.GetType().Name} on '{c.ObjectOrNull?.Path}'",
        SceneObject o => $"'{o.Path}'",
        Scene s => $"Scene '{s.Name}'",
        _ => owner.GetType().Name,
    };

    private readonly record struct FaultKey(object? Owner, string Step, string? Detail, Type Exception, MethodBase? Site);

    private sealed class Fault
    {
        public int Repeats;
        public string LastMessage = "";
    }
}
