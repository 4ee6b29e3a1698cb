/*
 * Checks how control paths are resolved against the devices of the static InputSystem, and how
 * devices are added, named and removed. A path begins either with a layout in angle brackets,
 * which can match several devices, or with a slash and one device's name. Well-formed paths
 * without a match give an empty result, while malformed ones throw with a reason. As the device
 * list is shared state, the system is reset before and after each test.
 */
namespace Engine.Tests.Input.Api;

using Engine.Input;

public class ControlPathTests : IDisposable
{
    public ControlPathTests() => InputSystem.Reset();
    public void Dispose() => InputSystem.Reset();

    /// <summary>
    /// The rows also cover looser spellings: letter case is ignored, digit1 is another name for the
    /// key 1, and a control placed directly under the touch screen, such as Press, is found in
    /// primaryTouch.
    /// </summary>
    [Theory]
    [InlineData("<Mouse>/leftButton", "/Mouse/leftButton", typeof(ButtonControl))]
    [InlineData("<Mouse>/position", "/Mouse/position", typeof(Vector2Control))]
    [InlineData("<Mouse>/delta", "/Mouse/delta", typeof(Vector2Control))]
    [InlineData("<Mouse>/scroll", "/Mouse/scroll", typeof(Vector2Control))]
    [InlineData("<Mouse>/scroll/y", "/Mouse/scroll/y", typeof(AxisControl))]
    [InlineData("<mouse>/RIGHTBUTTON", "/Mouse/rightButton", typeof(ButtonControl))]
    [InlineData("<Touchscreen>/Press", "/Touchscreen/primaryTouch/press", typeof(ButtonControl))]
    [InlineData("<Touchscreen>/touch0/position", "/Touchscreen/touch0/position", typeof(Vector2Control))]
    [InlineData("<Touchscreen>/touch1/press", "/Touchscreen/touch1/press", typeof(ButtonControl))]
    [InlineData("<Touchscreen>/touch9/tapCount", "/Touchscreen/touch9/tapCount", typeof(IntegerControl))]
    [InlineData("<Touchscreen>/primaryTouch/delta", "/Touchscreen/primaryTouch/delta", typeof(Vector2Control))]
    [InlineData("<Touchscreen>/primaryTouch", "/Touchscreen/primaryTouch", typeof(TouchControl))]
    [InlineData("<Keyboard>/space", "/Keyboard/space", typeof(KeyControl))]
    [InlineData("<Keyboard>/1", "/Keyboard/1", typeof(KeyControl))]
    [InlineData("<Keyboard>/digit1", "/Keyboard/1", typeof(KeyControl))]
    [InlineData("<Keyboard>/leftShift", "/Keyboard/leftShift", typeof(KeyControl))]
    [InlineData("<Keyboard>/f12", "/Keyboard/f12", typeof(KeyControl))]
    [InlineData("/Mouse/middleButton", "/Mouse/middleButton", typeof(ButtonControl))]
    public void FindControl_KnownPath_ResolvesToTheControl(string path, string resolved, Type type)
    {
        var control = InputSystem.FindControl(path);
        Assert.NotNull(control);
        // The control reports its own full path, so the result can differ from the request in
        // case, alias or nesting.
        Assert.Equal(resolved, control.path);
        // IsType demands the exact class, so a key that came back as a plain ButtonControl would
        // fail.
        Assert.IsType(type, control);
    }

    [Fact]
    public void FindControls_BaseLayoutAndVirtualDevices_MatchEveryDevice()
    {
        var injected = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        // Pointer is a base layout of both mouse and touch screen, so one path finds all three
        // devices, with the added one last.
        Assert.Equal(["/Mouse/position", "/Touchscreen/primaryTouch/position", "/Injected TouchScreen/primaryTouch/position"],
            InputSystem.FindControls("<Pointer>/position").Select(c => c.path));
        Assert.Equal(2, InputSystem.FindControls("<Touchscreen>/touch1/press").Count);
        // A path by device name picks out this one screen, although the built-in one has a touch3
        // as well.
        Assert.Same(injected.touches[3].delta, InputSystem.FindControl("/Injected TouchScreen/touch3/delta"));
        InputSystem.RemoveDevice("Injected TouchScreen");
        // Removal takes the device out of layout matches at once, leaving the built-in screen as
        // the single match.
        Assert.Single(InputSystem.FindControls("<Touchscreen>/touch1/press"));
        Assert.False(injected.added);
    }

    /// <summary>
    /// These paths are correctly formed, so a missing control, an absent device or a touch index
    /// past touch9 yields an empty list and no exception.
    /// </summary>
    [Theory]
    [InlineData("<Mouse>/noSuchButton")]
    [InlineData("<Gamepad>/buttonSouth")]
    [InlineData("<Touchscreen>/touch10/press")]
    public void FindControls_UnknownControlOrDevice_FindsNothing(string path) => Assert.Empty(InputSystem.FindControls(path));

    /// <summary>
    /// Here the form itself is wrong, which is an error instead of an empty result. Each row pairs
    /// a path with a fragment of the reason expected in the message.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("Mouse/leftButton", "must start with <Layout>")]
    [InlineData("<>/leftButton", "no layout name")]
    [InlineData("<Mouse>", "names a device but no control")]
    [InlineData("/Mouse", "must name a device and a control")]
    public void FindControls_MalformedPath_ThrowsSayingWhy(string path, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputSystem.FindControls(path));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AddDevice_TakenName_GetsAUniqueName()
    {
        var a = InputSystem.AddDevice<Touchscreen>("Pad");
        // The name is already taken, so a number is appended. The first device keeps its name, and
        // the new one can be looked up under Pad1.
        var b = InputSystem.AddDevice<Touchscreen>("Pad");
        Assert.Equal("Pad", a.name);
        Assert.Equal("Pad1", b.name);
        Assert.Same(b, InputSystem.GetDevice("Pad1"));
    }
}
