using System.Numerics;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>A place and heading on the ground: x and z in metres, yaw in degrees (0 faces -z).</summary>
public readonly record struct GroundPose(float X, float Z, float Yaw = 0f)
{
    public Vector3 Position => new(X, 0f, Z);
}

/// <summary>One objective of a plan: the piece that is its finish point (a bay), and its instruction.</summary>
public sealed record ObjectivePlan(LevelPiece? Finish, string Instruction);

/// <summary>
/// One level as a short list of what stands where: where the chosen vehicle starts, the pieces of
/// scenery, the objectives in order with their finish points and instructions, the level time and
/// the reward bands. The gameplay scene turns each plan into the level controller's level record.
/// </summary>
public sealed class LevelPlan
{
    private readonly List<LevelPiece> pieces = [];
    private readonly List<ObjectivePlan> objectives = [];
    private readonly List<(int Min, int Max, int Coins)> rewards = [];

    public LevelPlan(int number) => Number = number;

    /// <summary>Global level number, 1..30.</summary>
    public int Number { get; }

    public GroundPose Spawn { get; private set; }

    public IReadOnlyList<LevelPiece> Pieces => pieces;

    public IReadOnlyList<ObjectivePlan> Objectives => objectives;

    public bool Timed { get; private set; }

    public int Minutes { get; private set; } = 2;

    public int Seconds { get; private set; } = 10;

    public IReadOnlyList<(int Min, int Max, int Coins)> Rewards => rewards;

    /// <summary>Fresh reward records for one build of the scene, so no load shares designer data with another.</summary>
    public Reward_Data[] RewardBands() =>
    [
        .. rewards.Select(r => new Reward_Data
        {
            MinTime = r.Min,
            MaxTime = r.Max,
            RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = r.Coins }],
        }),
    ];

    public LevelPlan StartAt(float x, float z, float yaw = 0f)
    {
        Spawn = new GroundPose(x, z, yaw);
        return this;
    }

    /// <summary>Adds scenery: a road, a trench, a rock pile, a block.</summary>
    public LevelPlan With(LevelPiece piece)
    {
        pieces.Add(piece);
        return this;
    }

    /// <summary>An objective: park in a bay at (x, z) facing <paramref name="yaw"/> until its bar fills.</summary>
    public LevelPlan Park(float x, float z, float yaw, string instruction) =>
        Objective(new BayPiece(new GroundPose(x, z, yaw)), instruction);

    public LevelPlan Objective(LevelPiece? finish, string instruction)
    {
        objectives.Add(new ObjectivePlan(finish, instruction));
        return this;
    }

    /// <summary>The level runs against a countdown of this length.</summary>
    public LevelPlan TimeLimit(int minutes, int seconds)
    {
        Timed = true;
        return LevelTime(minutes, seconds);
    }

    /// <summary>The level time the reward bands measure against (the countdown's length when timed).</summary>
    public LevelPlan LevelTime(int minutes, int seconds)
    {
        Minutes = minutes;
        Seconds = seconds;
        return this;
    }

    /// <summary>A reward band: <paramref name="coins"/> for finishing with min..max percent of the time left.</summary>
    public LevelPlan Reward(int minPercent, int maxPercent, int coins)
    {
        rewards.Add((minPercent, maxPercent, coins));
        return this;
    }
}
