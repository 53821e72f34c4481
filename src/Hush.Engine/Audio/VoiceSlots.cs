namespace Hush.Engine.Audio;

/// <summary>What a backend keeps per voice; a slot is live while it holds a clip.</summary>
public interface IVoiceSlot
{
    /// <summary>The voice's clip; null in a free slot.</summary>
    SoundClip? Clip { get; }
}

/// <summary>
/// A backend's voices in slots of a growing array, reused after release, so making and freeing voices in play
/// allocates nothing once the array has grown. A voice's id is its slot plus one.
/// </summary>
/// <typeparam name="T">The backend's per-voice state.</typeparam>
public sealed class VoiceSlots<T> where T : struct, IVoiceSlot
{
    private T[] _slots = new T[64];
    private readonly Stack<int> _free = new();
    private int _used;

    /// <summary>Number of live voices.</summary>
    public int Count => _used - _free.Count;

    /// <summary>Slots ever used: loop from 0 below this and skip the free ones (<see cref="IsLive"/>).</summary>
    public int HighWater => _used;

    /// <summary>The state in a slot.</summary>
    public ref T this[int slot] => ref _slots[slot];

    /// <summary>Stores a new voice and gives its id.</summary>
    public VoiceId Add(in T voice)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _used++;
        }
        _slots[slot] = voice;
        return new VoiceId(slot + 1);
    }

    /// <summary>Whether the slot holds a live voice.</summary>
    public bool IsLive(int slot) => (uint)slot < (uint)_used && _slots[slot].Clip is not null;

    /// <summary>The slot of a live voice, if the id names one.</summary>
    public bool TryGet(VoiceId voice, out int slot)
    {
        slot = voice.Value - 1;
        return IsLive(slot);
    }

    /// <summary>Frees every slot.</summary>
    public void Clear()
    {
        Array.Clear(_slots, 0, _used);
        _used = 0;
        _free.Clear();
    }

    /// <summary>Frees a slot for the next voice.</summary>
    public void Release(int slot)
    {
        _slots[slot] = default;
        _free.Push(slot);
    }
}
