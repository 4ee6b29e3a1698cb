/*
 * Carries the state of one round of callbacks. The action, its driving control, the phase and the
 * times are fixed when it is built, while the value reads go back to the action and give what it
 * reports at the time of the call.
 */
namespace Engine.Input;

public sealed partial class InputAction
{
    /// <summary>What a started, performed or canceled callback receives.</summary>
    public readonly struct CallbackContext
    {
        internal CallbackContext(InputAction action, InputControl? control, InputActionPhase phase, double time, double startTime)
        {
            this.action = action;
            this.control = control;
            this.phase = phase;
            this.time = time;
            this.startTime = startTime;
        }

        public InputAction action { get; }
        public InputControl? control { get; }
        public InputActionPhase phase { get; }
        public double time { get; }
        public double startTime { get; }
        /// <summary>
        /// A press started at 2.0 and canceled at 2.5 gives 0.5.
        /// </summary>
        public double duration => time - startTime;
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;

        /// <summary>
        /// A context kept after the callback reads the later value, or default once the action is
        /// disabled.
        /// </summary>
        public T ReadValue<T>() where T : struct => action.ReadValue<T>();
        public object? ReadValueAsObject() => action.ReadValueAsObject();
        public bool ReadValueAsButton() => action.IsPressed();
    }
}
