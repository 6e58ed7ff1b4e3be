/*
 * Checks the platform's geometry against numbers worked out by hand: the camera's mapping between
 * screen and world, 2D ray and point queries, transforms under parents, and the marks that tell
 * whether a transform has moved. The tests get a loaded scene from Hosts.WithScene, which runs the
 * build action before it returns, so objects captured there are ready for the asserts. Camera.Main
 * and the Physics2D queries are static and take no host, so the host is kept alive in a using
 * variable even where nothing reads it.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class SpaceTests
{
    /// <summary>
    /// The viewport covers 0.1 to 0.9 of the width and 0.05 to 0.95 of the height, so its centre is
    /// also the screen's, (960, 540). It is 972 pixels high and shows 6.4 world units, twice the
    /// orthographic size; the margins around it take no part in the scale.
    /// </summary>
    [Fact]
    public void Screen_to_world_and_back_round_trips_through_a_letterboxed_viewport()
    {
        Camera? cam = null;
        using var host = Hosts.WithScene(() =>
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            go.Transform.Position = new Vector3(1, -2, -10);
            cam = go.AddComponent<Camera>();
            cam.OrthographicSize = 3.2f;
            cam.Rect = new Rect(0.1f, 0.05f, 0.8f, 0.9f);
        }, new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), ScreenWidth = 1920, ScreenHeight = 1080 });
        Assert.Same(cam, Camera.Main);
        // The centre of the viewport is the camera's position.
        var centre = cam!.ScreenToWorldPoint(new Vector3(960, 540, 0));
        Assert.Equal(1f, centre.X, 4);
        Assert.Equal(-2f, centre.Y, 4);
        // The top of the viewport is orthographicSize above it.
        var top = cam.ScreenToWorldPoint(new Vector3(960, 1080 * 0.95f, 0));
        // 0.95 of 1080 is pixel 1026, 486 above the centre, and those 486 pixels stand for 3.2
        // units. Screen y therefore grows upwards, like world y.
        Assert.Equal(-2f + 3.2f, top.Y, 4);
        // All three points lie inside the viewport, which runs from 192 to 1728 across and from 54
        // to 1026 up.
        foreach (var p in new[] { new Vector3(200, 100, 0), new Vector3(1700, 1000, 0), new Vector3(960, 540, 0) })
        {
            var w = cam.ScreenToWorldPoint(p);
            var back = cam.WorldToScreenPoint(w);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    /// <summary>
    /// The box "below" spans x from -10 to 10 and y from -3.5 to -2.5, with the circle "far"
    /// beneath it. "around" stands at (5, 0) turned by 45 degrees, clear of the ray that falls at x
    /// = 0.
    /// </summary>
    [Fact]
    public void A_downward_ray_finds_the_collider_below_and_a_collider_that_contains_the_start_first()
    {
        BoxCollider2D? below = null, around = null;
        CircleCollider2D? far = null;
        using var host = Hosts.WithScene(() =>
        {
            var b = new GameObject("below");
            b.Transform.Position = new Vector3(0, -3, 0);
            below = b.AddComponent<BoxCollider2D>();
            below.Size = new Vector2(20, 1);
            var f = new GameObject("far");
            f.Transform.Position = new Vector3(0, -8, 0);
            far = f.AddComponent<CircleCollider2D>();
            var a = new GameObject("around");
            a.Transform.Position = new Vector3(5, 0, 0);
            a.Transform.LocalRotation = 45;
            around = a.AddComponent<BoxCollider2D>();
        });
        var hit = Physics2D.Raycast(new Vector2(0, 0), new Vector2(0, -1));
        Assert.Same(below, hit.Collider);
        // The ray runs from y = 0 to the box's top edge at -2.5; the circle further down the same
        // line must not win.
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(-2.5f, hit.Point.Y, 4);
        // Inside a turned box: hit at once, although the box below would be hit later.
        var inside = Physics2D.Raycast(new Vector2(5, 0.6f), new Vector2(0, -1));
        // At x = 5 the wide box also lies under the start, 3.1 units down, so the containing box
        // has to win by its distance of 0.
        Assert.Same(around, inside.Collider);
        Assert.Equal(0f, inside.Distance);
        // A box of side 1 reaches 0.5 above its centre when straight and about 0.707 when turned
        // by 45 degrees, so 0.65 is a hit only if the rotation is counted.
        Assert.Same(around, Physics2D.OverlapPoint(new Vector2(5, 0.65f))); // within the diamond's top corner
        // The offset (0.6, 0.6) is within the diamond's bounding square but outside its edge, as
        // 0.6 + 0.6 is more than 0.707.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.6f, 0.6f)));
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), new Vector2(0, 1)).Hit);
        Assert.Same(far, Physics2D.Raycast(new Vector2(0, -4), new Vector2(0, -1)).Collider);
    }

    /// <summary>
    /// A local point is scaled, then turned, then shifted: (1, 0) becomes (2, 0), then (0, 2), then
    /// (10, 2).
    /// </summary>
    [Fact]
    public void Transforms_compose_position_rotation_and_scale_through_parents()
    {
        using var host = Hosts.WithScene(() => { });
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);
        child.Transform.Position = new Vector3(0, 0, 0);
        // Setting the world position runs the same steps backwards: (-10, 0) from the parent,
        // turned back to (0, 10), halved to (0, 5). The vectors are compared exactly, so float
        // noise is rounded off first.
        Assert.Equal(new Vector3(0, 5, 0), new Vector3(MathF.Round(child.Transform.LocalPosition.X, 4), MathF.Round(child.Transform.LocalPosition.Y, 4), 0));
        var kept = new GameObject("k");
        kept.Transform.Position = new Vector3(3, 3, 0);
        kept.Transform.SetParent(parent.Transform); // world position stays
        Assert.Equal(3f, kept.Transform.Position.X, 4);
        Assert.Equal(3f, kept.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_transform_has_moved_since_a_mark_once_it_or_a_parent_changed_its_placement_and_not_otherwise()
    {
        using var host = Hosts.WithScene(() => { });
        var top = new GameObject("top");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(top.Transform, false);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform, false);
        var aside = new GameObject("aside");
        var screen = GameObject.NewUI("screen");
        var panel = GameObject.NewUI("panel", screen.Transform);
        var button = GameObject.NewUI("button", panel.Transform);
        var newParent = new GameObject("newParent");

        // The rows run in order on the same objects and their changes add up. The last one moves
        // the leaf only because the row before it has put mid under newParent, so the order
        // matters.
        var moves = new (string what, Action act, bool moved)[]
        {
            ("nothing but reads", () => { _ = leaf.Transform.Position; _ = leaf.Transform.Rotation; _ = button.Transform.Position; }, false),
            ("a transform beside it moves", () => aside.Transform.LocalPosition = new Vector3(1, 0, 0), false),
            ("a child moves", () => new GameObject("below").Transform.SetParent(leaf.Transform), false),
            ("it moves", () => leaf.Transform.LocalPosition = new Vector3(0, 1, 0), true),
            ("it is placed at a world point", () => leaf.Transform.Position = new Vector3(2, 2, 0), true),
            ("its parent moves", () => mid.Transform.LocalPosition = new Vector3(0, 2, 0), true),
            ("the top turns", () => top.Transform.LocalRotation = 30, true),
            ("the top is scaled", () => top.Transform.LocalScale = new Vector3(2, 1, 1), true),
            ("its parent changes", () => mid.Transform.SetParent(newParent.Transform), true),
            ("the new parent moves", () => newParent.Transform.Position = new Vector3(0, -1, 0), true),
        };
        foreach (var (what, act, moved) in moves)
        {
            // The mark is taken anew for each row, so moves made by earlier rows do not count.
            long mark = leaf.Transform.PlacementMark;
            act();
            Assert.True(moved == leaf.Transform.MovedSince(mark), what);
        }

        var rects = new (string what, Action act)[]
        {
            ("the panel's anchored position", () => ((RectTransform)panel.Transform).AnchoredPosition = new Vector2(5, 0)),
            ("the panel's pivot", () => ((RectTransform)panel.Transform).Pivot = new Vector2(0, 0)),
            ("the panel's anchors", () => ((RectTransform)panel.Transform).AnchorMin = new Vector2(0, 0)),
            ("the screen's size", () => ((RectTransform)screen.Transform).SizeDelta = new Vector2(640, 480)),
            ("the button's local position", () => button.Transform.LocalPosition = new Vector3(1, 1, 0)),
        };
        foreach (var (what, act) in rects)
        {
            long mark = button.Transform.PlacementMark;
            var before = button.Transform.Position;
            act();
            Assert.True(button.Transform.MovedSince(mark), what);
            // Shows that the change really shifted the button, so a row cannot pass on the mark
            // alone.
            Assert.NotEqual(before, button.Transform.Position);
        }
    }
}
