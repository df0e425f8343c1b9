namespace Casino.Engine.Platform;

/// <summary>The running program as game code may ask it things: to end the run.</summary>
public interface IApplication
{
    /// <summary>Ends the run after the current frame.</summary>
    void Quit();
}
