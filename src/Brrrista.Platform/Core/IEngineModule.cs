namespace Brrrista.Platform.Core;

/// <summary>
/// A part of the engine that runs in a phase of the frame (physics, UI events, animation, rendering).
/// Every non-abstract implementation in the platform is attached to each new engine.
/// </summary>
public interface IEngineModule
{
    /// <summary>Order among modules of the same phase; lower runs first.</summary>
    int Order => 0;

    /// <summary>Called once when the engine is made; the module hooks itself into the frame phases.</summary>
    void Attach(Engine engine);
}
