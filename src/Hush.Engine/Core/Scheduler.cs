/*
 * Keeps routines and delayed calls as structs in one growable array and resumes those whose wait
 * is over. Start and Delay append entries, and Run resumes routines, fires delayed calls and sets
 * each continuing routine's next wait. Stopping only marks an entry dead; Compact removes the dead
 * at the end of Run, so indexes stay stable while component code runs. That code may start or stop
 * entries itself, and an append can replace the array, so a ref into it must be taken again after
 * such a call.
 */
namespace Hush.Engine.Core;

/// <summary>
/// Runs the timed routines and delayed calls of one scene's components. Every entry belongs to a component
/// and ends with it. Entries are stepped once per frame, after the per-frame steps of all components.
/// </summary>
internal sealed class Scheduler
{
    private struct Entry
    {
        public long Id;
        public Component Owner;
        public IEnumerator<Wait>? Routine;
        public OperationInvoker? Call;
        public WaitKind Kind;
        /// <summary>
        /// Compared with the clock for every wait kind except Frame, which uses ResumeFrame
        /// instead.
        /// </summary>
        public double ResumeAt;
        public long ResumeFrame;
        public bool Dead;
    }

    private const int InitialCapacity = 64;

    private Entry[] _entries = new Entry[InitialCapacity];
    private int _count;
    private int _reserved;
    /// <summary>
    /// Starts at 1 and only grows, so no entry has id 0 and a handle kept too long cannot match a
    /// newer entry.
    /// </summary>
    private long _nextId = 1;
    private int _deadCount;
    private readonly GameTime _time;
    private readonly FaultGuard _faults;

    public Scheduler(GameTime time, FaultGuard faults)
    {
        _time = time;
        _faults = faults;
    }

    public int Count => _count - _deadCount;

    /// <summary>
    /// The first segment runs before Add because it may start entries itself and grow the array. If
    /// it ends there, nothing is stored and a default handle is returned; if it throws, the
    /// exception goes to the caller, not to the fault guard.
    /// </summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        // The first segment runs at once, up to its first wait.
        if (!routine.MoveNext()) return default;
        long id = _nextId++;
        ref var e = ref Add();
        e.Id = id;
        e.Owner = owner;
        e.Routine = routine;
        e.Call = null;
        SetWait(ref e, routine.Current);
        return new RoutineHandle(this, id);
    }

    public RoutineHandle Delay(Component owner, OperationInvoker call, float seconds)
    {
        long id = _nextId++;
        ref var e = ref Add();
        e.Id = id;
        e.Owner = owner;
        e.Routine = null;
        e.Call = call;
        SetWait(ref e, Wait.Seconds(seconds));
        return new RoutineHandle(this, id);
    }

    /// <summary>Grows the list at once to hold what was reserved besides the usual few, so play never grows it.</summary>
    public void Reserve(int entries)
    {
        // Reservations add up: 100 gives 164 and a 256-slot array, and 50 more gives 214, which
        // still fits.
        _reserved += entries;
        int need = _reserved + InitialCapacity;
        if (_entries.Length < need) Array.Resize(ref _entries, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)need));
    }

    /// <summary>
    /// The ref holds only until the array next grows, so callers fill the entry at once.
    /// </summary>
    private ref Entry Add()
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        ref var e = ref _entries[_count++];
        e.Dead = false;
        return ref e;
    }

    private void SetWait(ref Entry e, Wait wait)
    {
        e.Kind = wait.Kind;
        e.ResumeAt = _time.Time + wait.Duration;
        // A frame wait set in frame 10 is due from frame 11.
        e.ResumeFrame = _time.FrameCount + 1;
    }

    public bool IsRunning(long id)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Id == id) return !_entries[i].Dead;
        return false;
    }

    public void Stop(long id)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Id == id) Kill(ref _entries[i]);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Owner == owner) Kill(ref _entries[i]);
    }

    /// <summary>
    /// A null operation stops all of the owner's delayed calls; its routines carry on.
    /// </summary>
    public void StopCalls(Component owner, string? operation)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Owner == owner && e.Call is not null && (operation is null || e.Call.Name == operation)) Kill(ref e);
        }
    }

    public bool HasCall(Component owner, string operation)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Dead && e.Owner == owner && e.Call is not null && e.Call.Name == operation) return true;
        }
        return false;
    }

    private void Kill(ref Entry e)
    {
        // Keeps a second stop from counting the entry twice, which would make Count too low.
        if (e.Dead) return;
        e.Dead = true;
        _deadCount++;
        (e.Routine as IDisposable)?.Dispose();
    }

    /// <summary>Steps every entry whose wait has ended. Entries started during this pass wait for a later frame.</summary>
    public void Run()
    {
        // New entries land at or beyond this count, so the loop does not reach them.
        int count = _count;
        double now = _time.Time;
        long frame = _time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Dead) continue;
            // The tolerance absorbs rounding: an entry due at 2.0 runs when the clock reads
            // 1.9999999995.
            bool due = e.Kind == WaitKind.Frame ? frame >= e.ResumeFrame : now >= e.ResumeAt - 1e-9;
            if (!due) continue;
            if (e.Call is not null)
            {
                var call = e.Call;
                var owner = e.Owner;
                // Killed before the invoke, so HasCall is already false inside the call and a
                // throw cannot make it fire again.
                Kill(ref e);
                try
                {
                    call.Invoke(owner, null);
                }
                catch (Exception ex)
                {
                    _faults.Report(owner, "delayed call", ex, call.Name);
                }
                continue;
            }
            var routine = e.Routine!;
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception ex)
            {
                e = ref _entries[i];
                Kill(ref e);
                _faults.Report(e.Owner, "routine", ex);
                continue;
            }
            e = ref _entries[i]; // the array may have grown while the routine ran
            // The routine may have been stopped during its own step; it must not get a new wait.
            if (!e.Dead)
            {
                if (more) SetWait(ref e, routine.Current);
                else Kill(ref e);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_deadCount == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            if (_entries[read].Dead) continue;
            if (write != read) _entries[write] = _entries[read];
            write++;
        }
        // Clears the vacated tail so it holds no references to owners or routines. With A, dead,
        // C, the live entries become A, C in the same order and the third slot is emptied.
        for (int i = write; i < _count; i++) _entries[i] = default;
        _count = write;
        _deadCount = 0;
    }
}
