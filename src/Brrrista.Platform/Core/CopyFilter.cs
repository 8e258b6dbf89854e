namespace Brrrista.Platform.Core;

/// <summary>What a copy of an object tree leaves out, and who hears of each object copied.</summary>
/// <param name="KeepObject">False for a child that stays out of the copy, with its children.</param>
/// <param name="KeepComponent">False for a component that stays out of the copy.</param>
/// <param name="Copied">Called with each object and its copy, parents first, before the copy's components wake.</param>
public sealed record CopyFilter(
    Func<SceneObject, bool>? KeepObject = null,
    Func<Component, bool>? KeepComponent = null,
    Action<SceneObject, SceneObject>? Copied = null);
