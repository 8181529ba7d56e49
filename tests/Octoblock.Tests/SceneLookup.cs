using Octoblock.Engine;
using Octoblock.Game.Flow;

namespace Octoblock.Tests;

/// <summary>
/// Reaches the scene's parts the way the engine holds them (its objects, its main camera), so a test does
/// not depend on which field of the controller happens to keep them.
/// </summary>
internal static class SceneLookup
{
    /// <summary>The scene's one screen of this kind, shown or hidden.</summary>
    public static T Screen<T>(this SceneController controller)
        where T : Component =>
        controller.GameObject.Runtime.FindObjectOfType<T>(includeInactive: true)
            ?? throw new InvalidOperationException("the scene has no " + typeof(T).Name);

    /// <summary>The animator that shakes the main camera.</summary>
    public static Animator CameraAnimator(this SceneController controller) =>
        (Camera.main ?? throw new InvalidOperationException("no main camera")).GameObject.GetComponent<Animator>()
            ?? throw new InvalidOperationException("the main camera has no animator");
}
