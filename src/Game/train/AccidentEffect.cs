using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// An accident that shows as one: where the train first touches something, sparks and dust
/// burst for a moment, and the camera takes a jolt that dies away. It acts on the first
/// contact only; the run's outcome is the train's own business.
/// </summary>
public class AccidentEffect : Component
{
    /// <summary>How long the sparks and dust keep coming, in seconds.</summary>
    public const float BurstSeconds = 0.6f;

    public ParticleEffect? sparks;

    public ParticleEffect? dust;

    /// <summary>The camera's jolt, set off at the contact.</summary>
    public CameraJolt? jolt;

    /// <summary>Where the train touched, once it has.</summary>
    public Vector3? ContactPoint { get; private set; }

    protected override void OnContactEnter(BoxCollider other)
    {
        if (ContactPoint is not null || Node.Get<TrainController>() is not { } train)
            return;
        ContactPoint = train.FrontPoint;
        Log.Info($"train: accident at ({train.FrontPoint.X:0.0}, {train.FrontPoint.Z:0.0}) against '{other.Node.Name}'");
        foreach (var effect in new[] { sparks, dust })
        {
            if (effect is null)
                continue;
            effect.Node.Position = train.FrontPoint;
            effect.Play();
        }
        Schedule(nameof(EndBurst), BurstSeconds);
        jolt?.Begin();
    }

    public void EndBurst()
    {
        sparks?.Stop();
        dust?.Stop();
    }
}
