namespace Platform;

/// <summary>Fills the raw input state once per frame, at the start of <see cref="Engine.Step"/>.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
