/*
 * Supplies component, asset, struct and enum types for content to name, plus a call log that shows
 * which methods content-driven events reached. Most CtRecorder methods append one line, starting
 * with the recorder's label, to Calls, while CtCage.Proceed keeps its argument in a field instead.
 * Nothing here empties Calls, so a test that compares the whole list has to clear it first.
 */
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;

namespace Wobble.Tests.Engine.Content;

/// <summary>Component and record types the content fixtures name (prefixed so no other test type shares a name).</summary>
public static class ContentFixtureTypes
{
    /// <summary>Calls seen by recorders on this thread, in order.</summary>
    [ThreadStatic] private static List<string>? calls;
    /// <summary>
    /// A ThreadStatic field's initializer would run for one thread only, so each thread creates its
    /// list on first read.
    /// </summary>
    public static List<string> Calls => calls ??= new List<string>();

    public enum CtMode { Slow, Fast, Wild }

    /// <summary>The one asset of the attribute-registered kind "ctother".</summary>
    public static readonly CtOther SharedOther = new() { Name = "shared", value = 42 };

    /// <summary>
    /// Matches the exact, case-sensitive name "shared" and hands back one instance, so tests can
    /// compare by reference; another name gives null.
    /// </summary>
    [AssetKind("ctother")]
    private static Asset? FindOther(string name) => name == "shared" ? SharedOther : null;

    /// <summary>
    /// Separate bits let the values combine: Left | Right is 3, a value with no name of its own.
    /// </summary>
    [Flags]
    public enum CtSides { None = 0, Left = 1, Right = 2 }

    [Serializable]
    public class CtStep
    {
        public float time;
        public Vector3 point;
        public CtPress? press;
    }

    [Serializable]
    public struct CtRange
    {
        public float min;
        public float max;
    }

    public sealed class CtPress : Behaviour
    {
        public float delay = 1f;
        /// <summary>
        /// A GameObject, whereas CtStep.press is a CtPress component: the same member name asks for
        /// two kinds of reference.
        /// </summary>
        [Required] public GameObject? press;
        public CtMode mode;
    }

    public sealed class CtCage : Behaviour
    {
        public float speed = 1f;
        public GameObject? door;
        public CtPress? doorPress;
        public Transform? doorTransform;
        public AuthoredEvent onOpen = new();
        public GameObject? prefab;
        public CtLevel? level;
        public float proceeded;

        public void Proceed(float t) => proceeded = t;
        public void Open() => onOpen.Invoke();
    }

    /// <summary>
    /// Has no members; CtRecorder implements it, so a field of this interface type can refer to a
    /// component.
    /// </summary>
    public interface ICtNoted
    {
    }

    public sealed class CtRecorder : Behaviour, ICtNoted
    {
        public string label = "";
        /// <summary>
        /// With label "A", Note("hi", 3) appends "A:hi:3".
        /// </summary>
        public void Note(string text, int n) => Calls.Add($"{label}:{text}:{n}");
        public void Add(float x) => Calls.Add($"{label}:add:{x}");
        public void Boom() => throw new InvalidOperationException("boom");
        public void Receive(int value) => Calls.Add($"{label}:got:{value}");
        public void Link(GameObject other) => Calls.Add($"{label}:link:{other.Name}");
    }

    public sealed class CtTrigger : Behaviour
    {
        public AuthoredEvent onEnter = new();
        public AuthoredEvent<int> onCount = new();
    }

    public sealed class CtAllKinds : Component
    {
        public bool flag;
        public int count;
        public long big;
        public float speed;
        public double precise;
        public string text = "";
        public CtMode mode;
        public CtMode modeByNumber;
        public CtSides sides;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        /// <summary>
        /// Identity is set explicitly because a default Quaternion has four zero components, which
        /// is not a rotation.
        /// </summary>
        public Quaternion euler = Quaternion.Identity;
        public Quaternion quat = Quaternion.Identity;
        public Color hex;
        public Color rgb;
        public int[] numbers = Array.Empty<int>();
        public List<string> names = new();
        public List<CtStep> steps = new();
        public CtRange range;
        public CtPress? pressByObject;
        public Transform? someTransform;
        public ICtNoted? noted;
        public CtLevel? level;
        public List<CtLevel> levels = new();
        public CtOther? other;
        /// <summary>
        /// The starting -1 tells an untouched field from one set to 0; Hidden lets tests read it.
        /// </summary>
        [SerializeField] private float hidden = -1f;
        /// <summary>
        /// The field: target puts the attribute on the backing field, as the property's setter is
        /// private.
        /// </summary>
        [field: SerializeField] public int Lives { get; private set; }
        public float notFromContent;

        public float Hidden => hidden;
    }

    public sealed class CtRect : Transform
    {
        public Vector2 anchorMin;
        public Vector2 sizeDelta;
    }

    public sealed class CtTwin : Component
    {
    }

    public abstract class CtShape : Component
    {
    }

    public sealed class CtLevel : Asset
    {
        public string sceneName = "";
        public CtLevel? next;
        public GameObject? prefab;
        public int[] numbers = Array.Empty<int>();
    }

    public sealed class CtOther : Asset
    {
        public int value;
    }
}
