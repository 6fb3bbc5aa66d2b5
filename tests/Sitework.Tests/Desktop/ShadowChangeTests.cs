/*
 * Checks the comparisons in StaticBatches that tell whether a shadow map can be kept. ShadowLookOf
 * reduces a renderer to a value that is compared before and after one change. SamePlace, Near and
 * Displacement compare two world matrices, each built as scale, then turn, then move, so a turn is
 * about the object's own centre.
 */
using System.Numerics;
using Sitework.Desktop.Rendering;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;

namespace Sitework.Tests.Desktop;

/// <summary>What makes the kept shadow map stale: only changes to a caster's outline count.</summary>
public class ShadowChangeTests
{
    [Theory]
    [InlineData("texture offset", false)]
    [InlineData("colour", false)]
    [InlineData("see-through", true)]
    [InlineData("glow", true)]
    [InlineData("no shadow", true)]
    [InlineData("shape", true)]
    public void OnlyChangesThatAlterTheOutlineChangeTheShadowLook(string change, bool changesShadow)
    {
        Renderer r = null!;
        HostFixture.WithScene(s => r = s.Create("belt").Add<Renderer>(b => b.Materials.Add(new Material { Texture = "track" })));
        int before = StaticBatches.ShadowLookOf(r);
        // The added material is at index 1, because the renderer's list already holds one before
        // the Add.
        var m = r.Materials[1];
        switch (change)
        {
            case "texture offset": m.TextureOffset = new Vector2(0, 0.4f); break;
            case "colour": m.Color = new Rgba(200, 30, 30); break;
            // The alpha of 90 is what matters here: the colour case above changes only red, green
            // and blue and must leave the look as it was.
            case "see-through": m.Color = new Rgba(200, 200, 200, 90); break;
            case "glow": m.Emission = 1f; break;
            case "no shadow": r.CastsShadow = false; break;
            case "shape": r.Shape = Shape.Sphere; break;
        }

        Assert.Equal(changesShadow, StaticBatches.ShadowLookOf(r) != before);
    }

    [Fact]
    public void ASpinInPlaceKeepsThePlaceAndAMoveOrAGrowthDoesNot()
    {
        var pose = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5, 1, -3);
        var spun = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(SpatialMath.FromEuler(0, 0, 40f)) * Matrix4x4.CreateTranslation(5, 1, -3);
        var moved = pose * Matrix4x4.CreateTranslation(0.1f, 0, 0);
        var grown = Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateTranslation(5, 1, -3);

        // SamePlace lets a turn pass but notices a 0.1 shift or a scale going from 2 to 2.5. Near
        // also notices the 40° turn, so the two cannot stand in for each other.
        Assert.True(StaticBatches.SamePlace(pose, spun));
        Assert.False(StaticBatches.Near(pose, spun));
        Assert.False(StaticBatches.SamePlace(pose, moved));
        Assert.False(StaticBatches.SamePlace(pose, grown));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // still
    [InlineData(0.5f, 0f, 0.5f)] // a slide: every point moves as far as the centre
    [InlineData(0f, 2f, 0.1396f)] // a 2° turn: the rim of a 2 m sphere scaled by 2 moves 4 m × 2 sin 1°
    [InlineData(0.5f, 2f, 0.6396f)] // both: the bound adds them
    public void DisplacementIsTheFarthestMoveOfTheBoundingSphere(float slide, float degrees, float expected)
    {
        // Both poses start from a 30° turn and a centre away from the origin, so only the
        // difference between them may count. As the turn is applied before the move, it leaves the
        // centre at (5, 1, -3).
        var pose = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(SpatialMath.FromEuler(0, 30f, 0)) * Matrix4x4.CreateTranslation(5, 1, -3);
        var next = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(SpatialMath.FromEuler(0, 30f + degrees, 0)) * Matrix4x4.CreateTranslation(5 + slide, 1, -3);

        // The radius is given before scaling; the matrices' scale of 2 makes it 4 m in the world.
        Assert.Equal(expected, StaticBatches.Displacement(pose, next, radius: 2f), 3);
    }
}
