using Sitework.Engine.Scenes;

namespace Sitework.Engine.Particles;

/// <summary>How many particles the machine can afford: fewer on slow (software) renderers.</summary>
public enum ParticleQuality
{
    Low,
    Medium,
    High,
}

/// <summary>
/// The particles a scene may hold at once, shared by all its emitters: when the budget is spent,
/// new particles are simply not made, so a burst of debris never costs more than the quality allows.
/// </summary>
public sealed class ParticleBudget
{
    /// <summary>The quality new scenes start with; the desktop sets it from its settings.</summary>
    public static ParticleQuality DefaultQuality { get; set; } = ParticleQuality.High;

    public ParticleQuality Quality { get; set; } = DefaultQuality;

    /// <summary>The most particles alive at once.</summary>
    public int Capacity => Quality switch
    {
        ParticleQuality.Low => 400,
        ParticleQuality.Medium => 800,
        _ => 2000,
    };

    /// <summary>The share of each emitter's rate and bursts that is made at this quality.</summary>
    public float EmissionShare => Quality switch
    {
        ParticleQuality.Low => 0.5f,
        ParticleQuality.Medium => 0.7f,
        _ => 1f,
    };

    public int Live { get; private set; }

    /// <summary>The budget of <paramref name="scene"/>, made the first time it is asked for.</summary>
    public static ParticleBudget Of(Scene scene)
    {
        if (scene.Services.TryGetValue(typeof(ParticleBudget), out var found) && found is ParticleBudget budget)
        {
            return budget;
        }

        budget = new ParticleBudget();
        scene.Services[typeof(ParticleBudget)] = budget;
        return budget;
    }

    /// <summary>Takes up to <paramref name="wanted"/> particles from the budget; returns how many were granted.</summary>
    public int Take(int wanted)
    {
        int granted = Math.Clamp(Capacity - Live, 0, Math.Max(0, wanted));
        Live += granted;
        return granted;
    }

    public void Return(int count) => Live = Math.Max(0, Live - count);
}
