namespace Brrrista.Platform.Core;

/// <summary>
/// A part of the engine that runs in a phase of the frame (physics, UI events, animation, rendering).
/// A host lists the modules its engine gets (<see cref="Hosting.EngineStartup.Build"/>); the game installs
/// its own with <see cref="Engine.Install"/>.
/// </summary>
public interface IEngineModule
{
    /// <summary>Order among modules of the same phase; lower runs first.</summary>
    int Order => 0;

    /// <summary>Called once when the module joins its engine; it hooks itself into the frame phases.</summary>
    void Attach(Engine engine);
}
