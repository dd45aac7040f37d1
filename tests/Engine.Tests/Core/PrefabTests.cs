/*
 * Checks that a prefab's copy gets its pose and parent, and hears Awake only when its build action
 * has finished. Template's action adds a Part before it creates the child and sets the value, so
 * what Part stores in Awake reveals the moment of the call. The test makes one copy outside a
 * scene build and one inside.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Core;

public class PrefabTests
{
    // Records what it saw of its object when it heard of its creation.
    private sealed class Part : Component
    {
        public int Setting;
        /// <summary>
        /// -1 means Awake has not run; a call that came too early would store 0 instead.
        /// </summary>
        public int SettingAtAwake = -1;
        public int ChildrenAtAwake = -1;
        protected internal override void Awake() { SettingAtAwake = Setting; ChildrenAtAwake = transform.childCount; }
    }

    private static Prefab Template() => new("Piece", go =>
    {
        var p = go.AddComponent<Part>();
        go.CreateChild("Tip", new Vector3(0, 0, 2));
        // Set last on purpose: an Awake fired by AddComponent would miss both this value and the
        // child.
        p.Setting = 7;
    });

    [Fact]
    public void A_copy_stands_at_its_world_pose_under_its_parent_and_is_notified_once_it_is_whole()
    {
        using var host = new HeadlessHost();
        GameObject parent = null;
        host.World.Scenes.Build(_ =>
        {
            parent = new GameObject("Parent");
            parent.transform.position = new Vector3(10, 0, 0);
            parent.transform.rotation = MathX.Euler(0, 90, 0);
        });
        host.Step();

        // The pose is in world space. Taken as local to the turned parent, the yaw would come out
        // as 135, not 45.
        var copy = Template().Instantiate(new Vector3(1, 2, 3), MathX.Euler(0, 45, 0), parent.transform);
        Assert.Equal("Piece", copy.name);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.transform.position) < 1e-4f);
        Assert.Equal(45f, copy.transform.eulerAngles.Y, 3);
        var part = copy.GetComponent<Part>();
        Assert.Equal(7, part.SettingAtAwake);
        Assert.Equal(1, part.ChildrenAtAwake);

        // Copies are separate objects; inside a scene build they wait for the build's end like the rest.
        GameObject second = null;
        host.World.Scenes.Build(_ =>
        {
            second = Template().Instantiate(Vector3.Zero, Quaternion.Identity);
            Assert.Equal(-1, second.GetComponent<Part>().SettingAtAwake);
        });
        Assert.NotSame(copy, second);
        Assert.Null(second.transform.parent);
        Assert.Equal(7, second.GetComponent<Part>().SettingAtAwake);
    }
}
