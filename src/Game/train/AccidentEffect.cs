using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// An accident that shows as one: where the train first touches something, sparks, dust and
/// debris burst for a moment, a flash goes over the screen, the camera takes a jolt, and the
/// train is thrown off its line, tilting and sliding aside, the engine most and each wagon
/// behind it less. The outcome panel comes once it has settled (the HUD waits for it). With
/// reduced motion there is no jolt and no flash, and the train slides and tilts half as far.
/// </summary>
public class AccidentEffect : Component
{
    /// <summary>How long the sparks and dust keep coming, in seconds.</summary>
    public const float BurstSeconds = 0.6f;

    /// <summary>How long the train takes to come off its line and settle, in seconds of game time.</summary>
    public const float DerailSeconds = 0.9f;

    /// <summary>How far the engine slides aside, in metres, and how far it tilts, in degrees.</summary>
    public const float SlideMetres = 1.4f;
    public const float TiltDegrees = 16f;

    /// <summary>How much less each compartment behind the engine is thrown, as a share of the one before.</summary>
    public const float FalloffPerCompartment = 0.55f;

    /// <summary>How strong the flash starts, and how long it takes to fade, in real seconds.</summary>
    public const float FlashStrength = 0.6f;
    public const float FlashSeconds = 0.35f;

    public ParticleEffect? sparks;

    public ParticleEffect? dust;

    public ParticleEffect? debris;

    /// <summary>The camera's jolt, set off at the contact.</summary>
    public CameraJolt? jolt;

    /// <summary>A full-screen white image on the HUD, clear until the flash.</summary>
    public UiImage? flash;

    /// <summary>Where the train touched, once it has.</summary>
    public Vector3? ContactPoint { get; private set; }

    /// <summary>How far the train has come off its line, 0 to 1.</summary>
    public float Derailed { get; private set; }

    private float _derailTime;
    private float _flashLeft;
    private float _side = 1f;
    private bool _gentle;

    protected override void OnContactEnter(BoxCollider other)
    {
        if (ContactPoint is not null || Node.Get<TrainController>() is not { } train)
            return;
        ContactPoint = train.FrontPoint;
        Log.Info($"train: accident at ({train.FrontPoint.X:0.0}, {train.FrontPoint.Z:0.0}) against '{other.Node.Name}'");
        _gentle = Preferences.ReduceMotion(Settings);
        // Thrown away from what it hit.
        if (train.compartmentList.Count > 0)
        {
            var engine = train.compartmentList[0];
            var right = Vector3.Transform(Vector3.UnitX, engine.Rotation);
            _side = Vector3.Dot(other.Node.Position - engine.Position, right) > 0 ? -1f : 1f;
        }
        foreach (var effect in new[] { sparks, dust, debris })
        {
            if (effect is null)
                continue;
            effect.Node.Position = train.FrontPoint;
            effect.Play();
        }
        Schedule(nameof(EndBurst), BurstSeconds);
        if (_gentle)
            return;
        jolt?.Begin();
        _flashLeft = FlashSeconds;
    }

    public void EndBurst()
    {
        sparks?.Stop();
        dust?.Stop();
        debris?.Stop();
    }

    /// <summary>After the train has placed its compartments on the line this step, throws them off it.</summary>
    protected override void OnFixedStep()
    {
        if (ContactPoint is null || Node.Get<TrainController>() is not { } train)
            return;
        _derailTime = float.Min(_derailTime + Clock.DeltaTime, DerailSeconds);
        var t = _derailTime / DerailSeconds;
        // Quick off the line, slow to settle.
        Derailed = 1f - (1f - t) * (1f - t);
        var scale = _gentle ? 0.5f : 1f;
        var share = 1f;
        foreach (var compartment in train.compartmentList)
        {
            var rotation = compartment.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var amount = Derailed * share * scale;
            compartment.Position += right * (SlideMetres * amount * _side);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(TiltDegrees * amount * -_side));
            compartment.Rotation = rotation * tilt;
            share *= FalloffPerCompartment;
        }
    }

    protected override void OnFrame()
    {
        if (flash is null)
            return;
        _flashLeft = float.Max(_flashLeft - Clock.UnscaledDelta, 0f);
        var alpha = FlashStrength * _flashLeft / FlashSeconds;
        if (flash.Color.A != alpha)
            flash.Color = flash.Color.WithAlpha(alpha);
        if (flash.Node.ActiveSelf != alpha > 0f)
            flash.Node.SetActive(alpha > 0f);
    }
}
