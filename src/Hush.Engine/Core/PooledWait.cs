using System.Collections;

namespace Hush.Engine.Core;

/// <summary>
/// A routine that waits once and then finishes with one call: the base of waits a component starts so often that it
/// keeps them in a pool rather than letting the compiler make a routine object each time. The scheduler disposes a
/// routine once, when it ends or is cancelled; that hands the wait back through <see cref="Release"/>.
/// </summary>
public abstract class PooledWait : IEnumerator<Wait>
{
    private int _phase;
    private bool _released = true;

    /// <inheritdoc />
    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Makes the wait ready to run again; call it when taking it from the pool.</summary>
    protected void Arm()
    {
        _phase = 0;
        _released = false;
    }

    /// <summary>How long to wait, read when the wait begins.</summary>
    protected abstract float Seconds();

    /// <summary>What the wait does when its time is up (not when it is cancelled).</summary>
    protected abstract void Finish();

    /// <summary>Puts the wait back in its pool.</summary>
    protected abstract void Release();

    /// <inheritdoc />
    public bool MoveNext()
    {
        if (_phase == 0)
        {
            _phase = 1;
            Current = Wait.Seconds(Seconds());
            return true;
        }
        if (_phase == 1)
        {
            _phase = 2;
            Finish();
        }
        return false;
    }

    /// <inheritdoc />
    public void Reset() => _phase = 0;

    /// <inheritdoc />
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        Release();
        GC.SuppressFinalize(this);
    }
}
