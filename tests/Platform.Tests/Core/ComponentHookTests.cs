/*
 * Covers the check for components that have a method named like an engine hook but do not declare
 * the hook's interface, and so are not called. The nested types are samples for it: undeclared,
 * inherited, properly declared and not a component. One test passes each type straight to
 * HookCheck and compares the messages; the other runs a scene and checks that the declared
 * component gets its events while the undeclared ones stay silent and are named in the log.
 */
using System.Numerics;
using Popforge.Platform.Tests.Physics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Core;

public sealed class ComponentHookTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Writes hook methods as if they were still inherited hooks, without declaring the interfaces.</summary>
    public sealed class Undeclared : Component
    {
        public readonly List<string> Events = new();

        public void OnTriggerEnter(Collider2D other) => Events.Add("enter " + other.SceneObject.Name);

        private void OnPointerDown() => Events.Add("down");
    }

    public sealed class UndeclaredWithoutCamera : Component
    {
        /// <summary>
        /// Private methods count as well, since a missing interface leaves them just as uncalled.
        /// </summary>
        private void OnWillRender() { }
    }

    public abstract class BaseWithHook : Component
    {
        /// <summary>
        /// For an inherited hook the message names two types: BaseWithHook, which holds the method,
        /// and DerivedFromBaseWithHook, which lacks the interface.
        /// </summary>
        protected void OnPointerUp() { }
    }

    public sealed class DerivedFromBaseWithHook : BaseWithHook
    {
    }

    public sealed class Declared : Component, ITriggerHandler, IPointerDownHandler
    {
        public void OnTriggerEnter(Collider2D other) { }

        public void OnPointerDown() { }

        /// <summary>
        /// An overload with a parameter shares the hook's name; the expected list for this type is
        /// empty, so it must not be reported.
        /// </summary>
        public void OnPointerDown(int times) { }
    }

    public sealed class NotAComponent
    {
        /// <summary>
        /// The signature matches a hook, but the type is no Component, so no message is expected.
        /// </summary>
        public void OnTriggerEnter(Collider2D other) { }
    }

    public static TheoryData<Type, string[]> Types => new()
    {
        { typeof(Undeclared), new[] { "Undeclared.OnPointerDown is never called: Undeclared does not declare IPointerDownHandler", "Undeclared.OnTriggerEnter is never called: Undeclared does not declare ITriggerHandler" } },
        { typeof(UndeclaredWithoutCamera), new[] { "UndeclaredWithoutCamera.OnWillRender is never called: UndeclaredWithoutCamera does not declare IWillRenderHandler" } },
        { typeof(DerivedFromBaseWithHook), new[] { "BaseWithHook.OnPointerUp is never called: DerivedFromBaseWithHook does not declare IPointerUpHandler" } },
        { typeof(Declared), Array.Empty<string>() },
        { typeof(PhysicsRecorder), Array.Empty<string>() },
        { typeof(NotAComponent), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void HookMethodsWithoutTheirInterfaceAreFound(Type type, string[] expected)
    {
        // Messages begin with the full type name, where a '+' separates nested types. Cutting
        // after the last '+' leaves "Undeclared.OnPointerDown is …"; without a '+' the index is -1
        // and the whole message stays. Ordinal sorting puts OnPointerDown before OnTriggerEnter,
        // as in the expected lists.
        var found = HookCheck.Misdeclared(type, host.Engine.Systems.ComponentHooks).Select(m => m[(m.LastIndexOf('+') + 1)..]).OrderBy(m => m, StringComparer.Ordinal);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void OnlyTheComponentsThatDeclareAHookGetItAndTheOthersAreNamedInTheLog()
    {
        MainCamera();
        var zone = Ball("zone", Vector2.Zero, radius: 1f, type: RigidbodyType2D.Static, trigger: true);
        var declared = zone.AddComponent<PhysicsRecorder>();
        var undeclared = zone.AddComponent<Undeclared>();
        // A second object with the same component type, placed 3 units aside where the ball does
        // not pass, shows whether warnings repeat per object.
        var second = Ball("other zone", new Vector2(3, 0), radius: 1f, type: RigidbodyType2D.Static, trigger: true).AddComponent<Undeclared>();
        var ball = Ball("ball", new Vector2(0, 3), radius: 0.25f);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        // Without gravity the ball moves down at 2 units per second. It touches the zone when the
        // centres are 1.25 apart, after 1.75 units or 0.875 s.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -2);

        host.Frames(100, Step);
        host.TapWorld(new Vector3(0, 0, 0));

        Assert.Equal(new[] { "enter ball", "down", "hover", "up" }, declared.Events);
        Assert.Empty(undeclared.Events);
        Assert.Empty(second.Events);
        // Once per type, however many objects carry it.
        var warnings = host.LogLines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains(nameof(Undeclared))).Select(l => l.Message).ToArray();
        // Two warnings stand for the two undeclared hook methods, not for the two objects.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.EndsWith("Undeclared.OnTriggerEnter is never called: Undeclared does not declare ITriggerHandler"));
        Assert.Contains(warnings, w => w.EndsWith("Undeclared.OnPointerDown is never called: Undeclared does not declare IPointerDownHandler"));
    }
}
