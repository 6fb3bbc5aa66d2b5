using System.Numerics;
using Sitework.Engine.Particles;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Makes the played level's place: the light and sky of its weather, the yard's floor and the
/// meadow in their colours (darker and glossy when wet), rain where it rains, and the level's own
/// dressing. Only the played level's place is built; its dressing stands solid but none of it touches the rules.
/// </summary>
public static class LevelPlaces
{
    /// <summary>Runs after the levels are built, so the place is the last word on the light.</summary>
    public static readonly IGameplaySceneStage Stage = new GameplayStage(context =>
        Apply(context.Scene, context.World, LevelInPlay.Of(context.Scene).Definition?.Place ?? LevelPlace.Plain));

    public static void Apply(Scene scene, SceneObject world, LevelPlace place)
    {
        WeatherLooks.Light(scene.GetService(() => new SceneLighting()), place.Weather);
        bool wet = WeatherLooks.Wet(place.Weather);
        if (world.FindDescendant("Yard")?.Get<Renderer>() is { } yard)
        {
            var (texture, colour) = FloorOf(place.Yard);
            yard.Material.Texture = texture;
            yard.Material.Color = wet ? Darker(colour, 0.72f) : colour;
            yard.Material.Shine = wet ? 0.55f : 0f;
        }

        if (world.FindDescendant("Ground")?.Get<Renderer>() is { } ground)
        {
            var grass = MeadowOf(place.Meadow);
            ground.Material.Color = wet ? Darker(grass, 0.82f) : grass;
        }

        if (place.Dressing.Count > 0)
        {
            PlaceDressing.Build(world, place.Dressing);
        }

        if (place.Weather == Weather.LightRain)
        {
            var rain = scene.Create("Rain", world);
            rain.Add<ParticleEmitter>(e =>
            {
                e.Look = RainDrops;
                e.Rate = 420f;
                e.Seed = 11;
            });
            rain.Add<RainAroundTheView>();
        }
    }

    /// <summary>The yard floor's texture and colour.</summary>
    public static (string Texture, Rgba Colour) FloorOf(YardSurface surface) => surface switch
    {
        YardSurface.Sand => ("gravel", Rgba.Hex(0xEACB84)),
        YardSurface.Dirt => ("dirt", Rgba.Hex(0x9A6C4A)),
        YardSurface.Concrete => ("concrete", Rgba.Hex(0xD2D2CE)),
        YardSurface.Asphalt => ("asphalt", Rgba.Hex(0x8A8C90)),
        _ => ("gravel", Rgba.Hex(0xB4A386)),
    };

    public static Rgba MeadowOf(Meadow meadow) => meadow switch
    {
        Meadow.Dry => Rgba.Hex(0xB0A060),
        Meadow.Lush => Rgba.Hex(0x5A8C3C),
        _ => Rgba.Hex(0x7E9650),
    };

    private static Rgba Darker(Rgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>Thin quick drops falling almost straight down.</summary>
    private static readonly ParticleLook RainDrops = new()
    {
        StartColor = new Rgba(200, 214, 228, 150),
        EndColor = new Rgba(200, 214, 228, 110),
        StartSize = 0.16f,
        EndSize = 0.12f,
        MinLife = 0.8f,
        MaxLife = 1.0f,
        MinSpeed = 13f,
        MaxSpeed = 16f,
        Direction = new Vector3(0.08f, -1f, 0.04f),
        Spread = 0.03f,
        Drag = 0f,
        SpawnBox = new Vector3(36f, 2f, 36f),
    };
}

/// <summary>Keeps the rain falling round the camera: its cloud of drops is started above the view's middle distance.</summary>
public sealed class RainAroundTheView : Component
{
    protected override void OnAfterFrame()
    {
        if (Camera.MainOf(Owner.Scene) is not { } camera)
        {
            return;
        }

        var pose = camera.Transform;
        var ahead = Vector3.Transform(-Vector3.UnitZ, pose.Rotation);
        ahead.Y = 0;
        var centre = pose.Position + (ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) * 12f : Vector3.Zero);
        Owner.Transform.Position = centre + new Vector3(0, 12f, 0);
    }
}

/// <summary>
/// The light and sky of each weather: where the sun stands and its colour, how soft the shade is,
/// the haze's colour and reach, the sky overhead and its clouds.
/// </summary>
public static class WeatherLooks
{
    public static bool Wet(Weather weather) => weather == Weather.LightRain;

    public static void Light(SceneLighting light, Weather weather)
    {
        switch (weather)
        {
            case Weather.MorningHaze:
                Set(light, new Vector3(-0.85f, -0.42f, 0.3f), new Rgba(255, 224, 186), 0.50f, new Rgba(222, 214, 198), new Rgba(150, 176, 206), 25f, 170f, 0.18f, new Rgba(255, 240, 226), 3);
                break;
            case Weather.Overcast:
                Set(light, new Vector3(-0.2f, -1f, -0.25f), new Rgba(150, 152, 158), 0.66f, new Rgba(176, 180, 186), new Rgba(138, 144, 154), 70f, 230f, 0.95f, new Rgba(206, 208, 212), 5);
                break;
            case Weather.EveningLight:
                Set(light, new Vector3(0.85f, -0.33f, -0.3f), new Rgba(255, 150, 84), 0.40f, new Rgba(246, 168, 112), new Rgba(76, 88, 150), 80f, 250f, 0.45f, new Rgba(246, 178, 150), 7);
                break;
            case Weather.LightRain:
                Set(light, new Vector3(-0.3f, -1f, 0.2f), new Rgba(120, 128, 142), 0.54f, new Rgba(116, 126, 140), new Rgba(80, 90, 106), 40f, 170f, 1f, new Rgba(150, 154, 162), 9);
                break;
            default:
                Set(light, new Vector3(-0.4f, -1f, -0.3f), new Rgba(255, 246, 230), 0.42f, new Rgba(150, 196, 235), new Rgba(66, 124, 208), 90f, 260f, 0.3f, new Rgba(250, 250, 252), 1);
                break;
        }
    }

    private static void Set(SceneLighting light, Vector3 sun, Rgba sunColour, float ambient, Rgba sky, Rgba zenith, float fogStart, float fogEnd, float clouds, Rgba cloudColour, int seed)
    {
        light.SunDirection = Vector3.Normalize(sun);
        light.SunColor = sunColour;
        light.Ambient = ambient;
        light.Sky = sky;
        light.Zenith = zenith;
        light.FogStart = fogStart;
        light.FogEnd = fogEnd;
        light.Clouds = clouds;
        light.CloudColor = cloudColour;
        light.CloudSeed = seed;
    }
}
