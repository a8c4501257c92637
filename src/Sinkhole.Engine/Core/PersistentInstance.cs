namespace Sinkhole.Engine;

/// <summary>
/// The "first one wins" pattern of managers that survive scene loads: the first instance takes the loop's
/// slot (<see cref="LoopInstance"/>) and is kept across scenes; a later duplicate (the next copy of the boot
/// scene) destroys its own object.
/// </summary>
public static class PersistentInstance
{
    /// <summary>
    /// Call from OnCreated. True when <paramref name="self"/> took the slot (its root object now survives scene
    /// loads); false when another live instance holds it, in which case <paramref name="self"/>'s object is
    /// destroyed at the end of the frame and the caller should do no more set-up.
    /// </summary>
    public static bool Claim<T>(T self) where T : Component
    {
        if (!LoopInstance.TakeIfFree(self))
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        self.SceneObject.KeepAcrossScenes();
        return true;
    }
}
