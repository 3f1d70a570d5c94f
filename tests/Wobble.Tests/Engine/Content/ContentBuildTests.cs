/*
 * Builds content from the "good" fixture folder and inspects the live result: scenes through a
 * runtime's scene source, templates and records straight from a ContentLibrary. Much of it tests
 * identity: references inside an instance or copy must point at that copy's own objects, while
 * records and templates are shared. Expected values mirror the JSON fixtures and the types in
 * ContentFixtureTypes, so they change together. The event checks read the static Calls list, which
 * has to be cleared before each one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using static Wobble.Tests.Engine.Content.ContentFixtureTypes;

namespace Wobble.Tests.Engine.Content;

public class ContentBuildTests
{
    /// <summary>
    /// Fixtures are read from the source tree beside this file, not from the build output, so the
    /// sources must be present when the tests run.
    /// </summary>
    internal static string Fixture(string name) => Path.Combine(Path.GetDirectoryName(ThisFile())!, "Fixtures", name);

    /// <summary>
    /// The compiler fills in the omitted argument with the path of the calling source file. Passing
    /// an argument would defeat that.
    /// </summary>
    private static string ThisFile([CallerFilePath] string path = "") => path;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Loads Level_01 into a new runtime. The caller must dispose it, and Find depends on it being
    /// the current one.
    /// </summary>
    private static (Runtime Runtime, ContentLibrary Library) LoadGood()
    {
        var rt = new Runtime();
        var library = new ContentLibrary(Fixture("good"));
        rt.Scenes.AddSource(new ContentSceneSource(library));
        rt.Scenes.LoadScene("Level_01");
        return (rt, library);
    }

    /// <summary>
    /// Looks up an object by path from the scene's roots. For "Cage A/Door" the root "Cage A"
    /// matches as a prefix, and path[7..], which is "Door", goes to Transform.Find. Requiring the
    /// slash stops a root from matching a longer name that merely begins the same way. If nothing
    /// is found the type assertion fails on null, so callers never get null back.
    /// </summary>
    private static GameObject Find(string path) => Assert.IsType<GameObject>(
        Runtime.Current!.Scenes.ActiveScene.RootObjects.Select(r => path == r.Name ? r : path.StartsWith(r.Name + "/") ? r.Transform.Find(path[(r.Name.Length + 1)..])?.GameObject : null)
            .FirstOrDefault(g => g is not null));

    [Fact]
    public void ASceneWithTemplateInstancesAndOverridesBuildsTheExpectedObjects()
    {
        var (rt, library) = LoadGood();
        // A deconstructed variable cannot itself be declared with using, so this second name
        // disposes the runtime when the test ends.
        using var _ = rt;
        Assert.Equal(new[] { "Course", "Cage A", "Cage B", "Zone", "Kinds" }, rt.Scenes.ActiveScene.RootObjects.Select(r => r.Name));

        var a = Find("Cage A");
        var b = Find("Cage B");
        Near(new Vector3(10, 0, 0), a.Transform.Position);
        Near(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Near(Vector3.UnitX, a.Transform.Forward);
        Assert.Equal((8, "Trap"), (a.Layer, a.Tag));
        Assert.Equal(8, LayerNames.NameToLayer("BodyPart"));

        var cageA = a.GetComponent<CtCage>()!;
        var cageB = b.GetComponent<CtCage>()!;
        var doorA = Find("Cage A/Door");
        var doorB = Find("Cage B/Door");
        // the instance's override wins; the other instance keeps the template's value
        Assert.Equal(3f, cageA.speed);
        // A 3 here would mean that Cage A's override had been written into the shared template.
        Assert.Equal(1.5f, cageB.speed);
        // references inside each instance point at that instance's own objects
        Assert.Same(doorA, cageA.door);
        Assert.Same(doorB, cageB.door);
        Assert.Same(doorA.GetComponent<CtPress>(), cageA.doorPress);
        Assert.Same(doorA.Transform, cageA.doorTransform);
        // object overrides and component overrides by path; the override reference is to the scene
        Assert.False(doorA.ActiveSelf);
        Assert.True(doorB.ActiveSelf);
        Near(new Vector3(0, 2, 0), doorA.Transform.LocalPosition);
        Near(new Vector3(0, 1, 0), doorB.Transform.LocalPosition);
        Assert.Equal(0.75f, doorA.GetComponent<CtPress>()!.delay);
        Assert.Same(Find("Course/Checkpoint 2"), doorA.GetComponent<CtPress>()!.press);
        Assert.Equal(0.25f, doorB.GetComponent<CtPress>()!.delay);
        // Door B keeps the template's reference to itself, while door A's was overridden to a
        // checkpoint in the scene.
        Assert.Same(doorB, doorB.GetComponent<CtPress>()!.press);
        // added component and child, after the template's
        Assert.Equal("added", a.GetComponents<CtRecorder>().Single().label);
        Assert.Equal(new[] { "Door", "Extra" }, a.Transform.Children.Select(c => c.GameObject.Name));
        // assets are shared: one record and one template object for both
        Assert.Same(cageA.level, cageB.level);
        // Asking again with the same runtime returns the cached record, which shows that the scene
        // was built from that cache.
        Assert.Same(library.LoadRecord("Level_01", rt), cageA.level);
        Assert.Same(library.GetTemplate("Coin", rt), cageA.prefab);
        Assert.True(cageA.prefab!.IsTemplate);
        // Events hold targets inside their own instance, so a shared one would make one cage act
        // on the other's objects.
        Assert.NotSame(cageA.onOpen, cageB.onOpen);
        // scene objects woke; the inactive door did not
        Assert.True(cageA.IsActiveAndEnabled);
        Assert.False(doorA.ActiveInHierarchy);
    }

    [Fact]
    public void EveryValueKindBinds()
    {
        var (rt, _) = LoadGood();
        using var __ = rt;
        var kinds = Find("Kinds");
        var k = kinds.GetComponent<CtAllKinds>()!;
        // IsType wants exactly CtRect, so the object's ordinary transform must have been replaced
        // by this kind.
        var rect = Assert.IsType<CtRect>(kinds.Transform);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.anchorMin);
        Assert.Equal(new Vector2(100, 50), rect.sizeDelta);

        Assert.True(k.flag);
        Assert.Equal(-3, k.count);
        // This is 2^53 + 1, which a double cannot hold. Parsing through a double would give
        // 9007199254740992.
        Assert.Equal(9007199254740993L, k.big);
        Assert.Equal(2.5f, k.speed);
        Assert.Equal(0.1, k.precise);
        Assert.Equal("hi \"there\"\n", k.text);
        Assert.Equal(CtMode.Wild, k.mode);
        Assert.Equal(CtMode.Fast, k.modeByNumber);
        Assert.Equal(CtSides.Left | CtSides.Right, k.sides);
        Assert.Equal(new Vector2(1, 2), k.v2);
        Assert.Equal(new Vector3(1, 2, 3), k.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows for
        // rounding in the Euler conversion.
        Assert.True(Quaternion.Dot(EulerMath.FromEulerDegrees(0, 90, 0), k.euler) > 0.9999f);
        Assert.Equal(Quaternion.Identity, k.quat);
        // The alpha byte 128 becomes 128 / 255, about 0.502, so comparing with 0.5 would fail.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.hex);
        Assert.Equal(new Color(0, 1, 0, 1), k.rgb);
        Assert.Equal(new[] { 1, 2, 3 }, k.numbers);
        Assert.Equal(new[] { "a", "b" }, k.names);
        var step = Assert.Single(k.steps);
        Assert.Equal((1f, new Vector3(0, 1, 0)), (step.time, step.point));
        Assert.Same(Find("Cage A/Door").GetComponent<CtPress>(), step.press);
        Assert.Equal((1f, 2f), (k.range.min, k.range.max));
        // A component field can be reached through its object as well: both forms end at the same
        // CtPress.
        Assert.Same(step.press, k.pressByObject);
        Assert.Same(Find("Course/Checkpoint 2").Transform, k.someTransform);
        Assert.Same(Find("Zone").GetComponent<CtRecorder>(), k.noted);
        Assert.Equal(new[] { "Level_01", "Level_02" }, k.levels.Select(l => l.Name));
        Assert.Same(k.level, k.levels[0]);
        Assert.Same(SharedOther, k.other);
        Assert.Equal(4.5f, k.Hidden);
        Assert.Equal(3, k.Lives);
        // Still the default of a float, so loading left this field alone.
        Assert.Equal(0f, k.notFromContent);
    }

    [Fact]
    public void AnAuthoredEventRaisesItsCallsInOrderAndAThrowingOneDoesNotStopTheRest()
    {
        var (rt, _) = LoadGood();
        using var __ = rt;
        Calls.Clear();
        using var capture = new LogCapture(allThreads: true, quiet: false);
        // The capture listens on all threads, so errors are filtered by "Boom" to leave out
        // unrelated ones. The list is rebuilt on each call.
        List<string> Errors() => capture.Errors.Where(text => text.Contains("Boom")).ToList();
        var trigger = Find("Zone").GetComponent<CtTrigger>()!;
        trigger.onEnter.Invoke();
        Assert.Equal(new[] { "zone:first:1", "zone:add:2.5", "zone:link:Course" }, Calls);
        // These two effects come from other calls of the same event, so they show that the
        // throwing call did not cut it short.
        Assert.Equal(0.5f, Find("Cage A").GetComponent<CtCage>()!.proceeded);
        Assert.False(Find("Cage B/Door").ActiveSelf);
        var error = Assert.Single(Errors());
        Assert.Contains("CtRecorder on 'Zone'", error);

        // a call without args receives the event's value; one with args keeps its own
        Calls.Clear();
        trigger.onCount.Invoke(4);
        Assert.Equal(new[] { "zone:got:4", "zone:got:7" }, Calls);

        // code listeners run after the authored calls; a destroyed target is skipped
        Calls.Clear();
        int heard = 0;
        trigger.onEnter.AddListener(() => heard++);
        // Immediate destruction matters here: the target has to be gone before the next Invoke.
        GameObject.DestroyImmediate(Find("Cage B"));
        trigger.onEnter.Invoke();
        Assert.Equal(1, heard);
        // The same three recorder calls as the first time; losing Cage B removes only the call
        // aimed at its door.
        Assert.Equal(3, Calls.Count);
    }

    [Fact]
    public void ReferencesInsideATemplateCopyPointAtTheCopy()
    {
        using var rt = new Runtime();
        var library = new ContentLibrary(Fixture("good"));
        var template = library.GetTemplate("Cage", rt);
        // The library keeps one template per name for a runtime, so repeated requests return the
        // same object.
        Assert.Same(template, library.GetTemplate("Cage", rt));
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);

        // Two copies are made so that a reference leaking into the sibling or the template would
        // show up.
        var one = GameObject.Instantiate(template);
        var two = GameObject.Instantiate(template);
        foreach (var copy in new[] { one, two })
        {
            var cage = copy.GetComponent<CtCage>()!;
            var door = copy.Transform.Find("Door")!.GameObject;
            Assert.Same(door, cage.door);
            Assert.Same(door.GetComponent<CtPress>(), cage.doorPress);
            Assert.Same(door, door.GetComponent<CtPress>()!.press);
            // assets stay shared with the template
            Assert.Same(template.GetComponent<CtCage>()!.level, cage.level);
            Assert.Same(library.GetTemplate("Coin", rt), cage.prefab);
            // the event's targets were remapped to this copy
            Assert.Same(door.GetComponent<CtRecorder>(), cage.onOpen.Calls[0].Target);
            Assert.Same(cage, cage.onOpen.Calls[1].Target);
            Assert.Equal(new object?[] { "open", 1 }, cage.onOpen.Calls[0].Args);
        }
        // a template that is an instance of another, with its own override
        var fast = library.GetTemplate("FastCage", rt);
        // FastCage's own 9 must not reach the Cage template it is built from, which stays at 1.5.
        Assert.Equal(("Fast Cage", 9f, 1.5f), (fast.Name, fast.GetComponent<CtCage>()!.speed, template.GetComponent<CtCage>()!.speed));
        Assert.Same(fast.Transform.Find("Door")!.GameObject, fast.GetComponent<CtCage>()!.door);

        Calls.Clear();
        // Opening one copy reaches its own door first and then its own cage. The other copy and
        // the template must stay at 0.
        one.GetComponent<CtCage>()!.Open();
        Assert.Equal(new[] { "door:open:1" }, Calls);
        Assert.Equal(0.5f, one.GetComponent<CtCage>()!.proceeded);
        Assert.Equal(0f, two.GetComponent<CtCage>()!.proceeded);
        Assert.Equal(0f, template.GetComponent<CtCage>()!.proceeded);
    }

    [Fact]
    public void RecordsLoadOncePerRuntimeAndMayReferToEachOtherAndToTemplates()
    {
        using var rt = new Runtime();
        var library = new ContentLibrary(Fixture("good"));
        var first = library.LoadRecord<CtLevel>("Level_01", rt);
        Assert.Same(first, library.LoadRecord<CtLevel>("Level_01", rt));
        Assert.Equal(("Level_01", "Level_01"), (first.Name, first.sceneName));
        Assert.Equal(new[] { 1, 2, 3 }, first.numbers);
        Assert.Equal("Level_02", first.next!.Name);
        // The two levels refer to each other. Loading has to reuse the record already begun, or
        // the cycle would never end.
        Assert.Same(first, first.next.next);
        Assert.Same(library.GetTemplate("Coin", rt), first.prefab);
        // a field of any object type takes assets and templates as they are, not their names
        Assert.Same(first.next, first.anything);
        Assert.Same(library.GetTemplate("Coin", rt), first.next.anything);
        // The record exists but is a CtLevel, so asking for another type throws instead of
        // returning null.
        Assert.Throws<InvalidOperationException>(() => library.LoadRecord<CtOther>("Level_01", rt));
    }
}
