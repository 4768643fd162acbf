namespace Tessera.Engine.Input;

/// <summary>Receives the frame's input at the input step, before Update (the UI layer hit-tests its controls here).</summary>
public interface IInputDispatcher
{
    /// <summary>Lower orders dispatch first.</summary>
    int dispatchOrder { get; }

    void Dispatch(InputState input);
}
