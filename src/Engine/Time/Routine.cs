namespace Branchline.Engine;

/// <summary>A running routine: a C# iterator resumed by the runtime after each of its waits.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    /// <summary>Game time at which a timed wait ends.</summary>
    internal double ResumeAt { get; set; }

    /// <summary>The first frame in which a next-frame wait may resume.</summary>
    internal long ResumeFrame { get; set; }

    internal bool Timed { get; set; }

    public bool Running { get; private set; } = true;

    public void Stop()
    {
        if (!Running)
            return;
        Running = false;
        Body.Dispose();
    }
}
