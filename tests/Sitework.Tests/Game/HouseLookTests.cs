using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Game.Scenes.Content;

namespace Sitework.Tests.Game;

/// <summary>The house's drawn detail: it closes the roof, and it changes nothing the builder or the vehicles meet.</summary>
public class HouseLookTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryStageKeepsItsBlocksAndTheirCollidersAndTheDetailOnlyDraws(int stage)
    {
        var scene = new Scene("t");
        var root = scene.Create("House");
        var pieces = HouseStages.Pieces(stage);
        var standing = HouseStages.Standing(root, stage);
        var rising = HouseStages.Rising(root, stage);

        // One block per piece, where the piece says, with a box of the piece's size: the settling
        // takes as long and the vehicles meet the same walls as before the detail was added.
        foreach (var group in new[] { standing, rising })
        {
            Assert.Equal(pieces.Select(p => p.Name), group.Children.Select(c => c.Name));
            foreach (var (block, piece) in group.Children.Zip(pieces))
            {
                Assert.Equal(piece.At, block.Transform.LocalPosition);
                Assert.Equal(piece.Size, block.Get<Renderer>()!.Size);
                Assert.All(block.Children, detail => Assert.Null(detail.Get<Collider>()));
            }
        }

        bool solid = stage is not 4 and not 6;
        Assert.All(standing.Children, block => Assert.Equal(solid, block.Get<Collider>() is not null));
        Assert.All(rising.Children, block => Assert.NotNull(block.Get<TweenAnimation>()));
    }

    [Fact]
    public void TheGableEndsRiseFromTheEavesToTheUndersideOfTheirSlopeAtBothEndsOfTheHouse()
    {
        var scene = new Scene("t");
        var roof = HouseStages.Standing(scene.Create("House"), HouseStages.Count - 1);
        foreach (var name in new[] { "Roof Back", "Roof Front" })
        {
            var slope = roof.FindDescendant(name)!;
            var size = slope.Get<Renderer>()!.Size;
            var gable = slope.FindDescendant("Gable Ends")!.Get<Renderer>()!.Mesh!;
            var toHouse = Matrix4x4.CreateFromQuaternion(slope.Transform.LocalRotation) * Matrix4x4.CreateTranslation(slope.Transform.LocalPosition);
            float eaves = gable.Vertices.Min(v => Vector3.Transform(v, toHouse).Y);

            // In the slope's own space its underside is the plane half its thickness below its centre;
            // every corner of the gable is either on the eaves line or on that plane, under the tiles.
            Assert.All(gable.Vertices, v =>
            {
                bool onUnderside = MathF.Abs(v.Y + (size.Y / 2f)) < 1e-3f;
                bool onEaves = MathF.Abs(Vector3.Transform(v, toHouse).Y - eaves) < 1e-3f;
                Assert.True(onUnderside || onEaves, $"{name}: a gable corner at {v} is neither under the slope nor on the eaves");
                Assert.InRange(v.X, -size.X / 2f, size.X / 2f);
                Assert.InRange(v.Z, -size.Z / 2f, size.Z / 2f);
            });
            var houseCorners = gable.Vertices.Select(v => Vector3.Transform(v, toHouse)).ToArray();
            Assert.Contains(houseCorners, c => c.X < -4.5f);
            Assert.Contains(houseCorners, c => c.X > 4.5f);
            // The gable reaches from the ridge line out to its side's wall.
            Assert.Contains(houseCorners, c => MathF.Abs(c.Z) < 1e-3f && c.Y > eaves + 2f);
            Assert.Contains(houseCorners, c => MathF.Abs(c.Z) > 3.9f);
        }
    }
}
