/*
 * Builds small scenes in memory and checks that the root list, the component walks and the choice
 * of main camera agree with the object tree as it stands. Each test makes its own scene and steps
 * no frame, so a change of parent, Active flag, depth or camera has to show in the very next
 * query. The walks are compared with the list-making queries, order included.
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
        // A child let go joins the end of the root list, behind b, while a leaves the front of it
        // for the group: 50 children, less c10, plus a, is 50 again.
        children[10].Transform.SetParent(null);
        a.Transform.SetParent(group.Transform);

        Assert.Equal(["group", "b", "c10"], scene.Roots.Select(o => o.Name));
        Assert.Equal(50, group.Transform.Children.Count);
        Assert.Equal(b, scene.Roots[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWalksThatMakeNoListsFindWhatTheQueriesFindInTheSameOrder(bool includeInactive)
    {
        // A tree with an inactive branch, an object switched off under a live one, and a name used twice.
        var scene = new Scene("t");
        var top = scene.Create("top");
        top.Add<Camera>();
        var left = scene.Create("left", top);
        left.Add<Camera>();
        left.Add<Camera>();
        var hidden = scene.Create("hidden", left);
        hidden.Add<Camera>();
        hidden.Active = false;
        scene.Create("leaf", hidden).Add<Camera>();
        var right = scene.Create("right", top);
        scene.Create("leaf", right).Add<Camera>();
        var other = scene.Create("other");
        other.Add<Camera>();

        var walked = scene.CollectComponents(new List<Camera>(), includeInactive);
        Assert.Equal(scene.FindComponents<Camera>(includeInactive), walked);
        var under = new List<Camera>();
        top.CollectInChildren(under, includeInactive);
        Assert.Equal(top.GetInChildren<Camera>(includeInactive), under);
        // Seven cameras: one on top, two on left, one each on hidden, its leaf, right's leaf and
        // other. Switching hidden off takes away its own and its leaf's, which leaves five.
        Assert.Equal(includeInactive ? 7 : 5, walked.Count);

        // Depth first: the hidden branch's leaf comes before the right branch's.
        Assert.Same(hidden.Transform.Children[0].Owner, top.FindDescendant("leaf"));
        // The search begins below the object it is called on, so top does not find itself.
        Assert.Null(top.FindDescendant("top"));
        Assert.Same(right, top.FindDescendant("right"));
    }

    [Fact]
    public void TheMainCameraFollowsCamerasAddedSwitchedAndDestroyedAfterItWasFirstAskedFor()
    {
        var scene = new Scene("t");
        var driving = scene.Create("driving").Add<Camera>(c => c.IsMain = true);
        Assert.Same(driving, Camera.MainOf(scene));

        var cutaway = scene.Create("cut-away");
        // Switched off before the camera is added, so a main camera of depth 5 must still lose to
        // the active one.
        cutaway.Active = false;
        var cut = cutaway.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Depth = 5;
        });
        Assert.Same(driving, Camera.MainOf(scene));

        cutaway.Active = true;
        Assert.Same(cut, Camera.MainOf(scene));

        // The depth of the camera already chosen changes here, so an answer remembered from the
        // last query would be wrong.
        cut.Depth = -1;
        Assert.Same(driving, Camera.MainOf(scene));

        // With driving gone, cut is the only main camera left and wins despite its depth of -1.
        scene.Destroy(driving.Owner);
        Assert.Same(cut, Camera.MainOf(scene));

        var late = scene.Create("late", cutaway).Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Depth = 9;
        });
        Assert.Same(late, Camera.MainOf(scene));
    }

    [Theory]
    [InlineData(false, 0, 2f)]
    [InlineData(true, 0, 1f)]
    [InlineData(false, 3, 3f)]
    [InlineData(true, 3, 3f)]
    [InlineData(false, 1, null)]
    [InlineData(false, 9, null)]
    public void TheFirstComponentBelowIsTheOneTheFullSearchFindsFirst(bool includeInactive, int depthWanted, float? found)
    {
        // root: "off" (switched off, a camera of depth 1), "on" with "on 1" (depth 2) and "on 2" (depth 3).
        var scene = new Scene("t");
        var root = scene.Create("root");
        var off = scene.Create("off", root);
        off.Add<Camera>(c => c.Depth = 1);
        off.Active = false;
        var on = scene.Create("on", root);
        scene.Create("on 1", on).Add<Camera>(c => c.Depth = 2);
        scene.Create("on 2", on).Add<Camera>(c => c.Depth = 3);
        // Zero stands for no filter, as no camera here has that depth; depth 1 exists only on the
        // switched-off object, and 9 nowhere.
        Func<Camera, bool>? match = depthWanted == 0 ? null : c => c.Depth == depthWanted;

        var first = root.FirstInChildren(match, includeInactive);

        Assert.Equal(found, first?.Depth);
        Assert.Same(root.GetInChildren<Camera>(includeInactive).FirstOrDefault(c => match?.Invoke(c) ?? true), first);
        root.Active = false;
        // A switched-off root makes everything below it inactive, so only the search that includes
        // inactive objects still finds the camera.
        Assert.Equal(includeInactive ? first : null, root.FirstInChildren(match, includeInactive));
    }
}
