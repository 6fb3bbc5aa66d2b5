/*
 * Changes a bare Scene, with no host and no frame steps, and checks that the root list and the
 * main camera are right as soon as they are read.
 */
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Tests.Engine;

/// <summary>The scene's own lists kept by shortcuts: the root list and the cameras the main camera is chosen from.</summary>
public class SceneIndexTests
{
    [Fact]
    public void ObjectsMadeUnderAParentNeverStayInTheRootListAndRootsKeepTheirOrder()
    {
        var scene = new Scene("t");
        var a = scene.Create("a");
        var group = scene.Create("group");
        var children = Enumerable.Range(0, 50).Select(i => scene.Create($"c{i}", group)).ToList();
        var b = scene.Create("b");
        children[10].Transform.SetParent(null);
        a.Transform.SetParent(group.Transform);

        // "a" has left the list by gaining a parent, and "c10" comes last because it became a root
        // after "b" was made.
        Assert.Equal(["group", "b", "c10"], scene.Roots.Select(o => o.Name));
        // One child left and "a" joined, so the count is 50 again.
        Assert.Equal(50, group.Transform.Children.Count);
        Assert.Equal(b, scene.Roots[1]);
    }

    [Fact]
    public void TheMainCameraFollowsCamerasAddedSwitchedAndDestroyedAfterItWasFirstAskedFor()
    {
        var scene = new Scene("t");
        var driving = scene.Create("driving").Add<Camera>(c => c.IsMain = true);
        Assert.Same(driving, Camera.MainOf(scene));

        var cutaway = scene.Create("cut-away");
        cutaway.Active = false;
        var cut = cutaway.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Depth = 5;
        });
        // The cut-away camera has the greater depth but sits on an inactive object, so it must not
        // be chosen yet.
        Assert.Same(driving, Camera.MainOf(scene));

        cutaway.Active = true;
        Assert.Same(cut, Camera.MainOf(scene));

        // Both cameras are active now, so depth alone hands the role back.
        cut.Depth = -1;
        Assert.Same(driving, Camera.MainOf(scene));

        scene.Destroy(driving.Owner);
        Assert.Same(cut, Camera.MainOf(scene));

        var late = scene.Create("late", cutaway).Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Depth = 9;
        });
        Assert.Same(late, Camera.MainOf(scene));
    }
}
