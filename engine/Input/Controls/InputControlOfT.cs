/*
 * Stores a control's current value and returns it typed or boxed; derived controls override
 * SetValue to update children or press timing with it.
 */
namespace Engine.Input;

/// <summary>A control holding a value of one type.</summary>
public abstract class InputControl<TValue> : InputControl where TValue : struct
{
    protected InputControl(string name) : base(name) { }

    protected TValue value;

    public TValue ReadValue() => value;
    public override Type valueType => typeof(TValue);
    public override object ReadValueAsObject() => value;

    internal virtual void SetValue(TValue newValue) => value = newValue;
}
