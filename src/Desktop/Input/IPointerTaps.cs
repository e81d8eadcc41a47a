namespace Branchline.Desktop.Input;

/// <summary>A listener for left-button taps too quick for the window library's once-a-frame reading.</summary>
internal interface IPointerTaps : IDisposable
{
    /// <summary>
    /// Takes what was heard since the last call: true for a tap that the window's own reading
    /// (<paramref name="windowSawIt"/>) missed.
    /// </summary>
    bool TakeTap(bool windowSawIt);

    /// <summary>Forgets what was heard (the window lost focus: presses then went elsewhere).</summary>
    void Forget();
}
