namespace Branchline.Engine;

/// <summary>
/// A held key's repeat, as keyboards repeat: it acts on the press, again once the key has
/// been held <c>delay</c> seconds, then every <c>interval</c> while it stays held. What is held is
/// a value (a direction), so that changing it counts as a new press; its default is nothing held.
/// </summary>
internal struct KeyRepeat<T>
    where T : struct, IEquatable<T>
{
    private T _held;
    private double _at;

    /// <summary>True when <paramref name="held"/>, held at real time <paramref name="now"/>, acts in this frame.</summary>
    public bool Fires(T held, double now, float delay, float interval)
    {
        if (held.Equals(default))
        {
            _held = default;
            return false;
        }
        if (!held.Equals(_held))
        {
            _held = held;
            _at = now + delay;
            return true;
        }
        if (now + 1e-6 < _at)
            return false;
        _at += interval;
        return true;
    }

    /// <summary>Forgets what was held: the next press acts at once.</summary>
    public void Release() => _held = default;
}
