namespace Branchline.Desktop.Input;

/// <summary>
/// Pairs the left button's presses and releases heard outside the window library into taps:
/// a press and its release that both fell between two frames, so that the library's once-a-frame
/// reading showed neither.
/// </summary>
internal struct TapPairing
{
    private bool _pressSeen;
    private bool _tapSeen;

    public void Press() => _pressSeen = true;

    public void Release()
    {
        if (!_pressSeen)
            return;
        _pressSeen = false;
        _tapSeen = true;
    }

    /// <summary>
    /// True when a tap was heard and the window's own reading showed nothing of the button
    /// (<paramref name="windowSawIt"/> false): that tap would otherwise be lost. A press the
    /// window did see clears it.
    /// </summary>
    public bool Take(bool windowSawIt)
    {
        var tap = _tapSeen && !windowSawIt;
        if (windowSawIt)
            _pressSeen = false;
        _tapSeen = false;
        return tap;
    }

    public void Forget()
    {
        _pressSeen = false;
        _tapSeen = false;
    }
}
