namespace Sinkhole.Engine;

/// <summary>
/// The one live instance of a component type in the current loop: where the game names a static
/// <c>instance</c>, it is a property over this slot, so two loops (two tests) never see each other's.
/// </summary>
public static class LoopInstance
{
    /// <summary>The live instance of <typeparamref name="T"/> in the current loop, or null.</summary>
    public static T? Get<T>() where T : Component
        => GameLoop.Current?.Services.Find<Slot<T>>()?.Value is { IsDestroyed: false } c ? c : null;

    /// <summary>Puts <paramref name="value"/> (or nothing) in the current loop's slot.</summary>
    public static void Set<T>(T? value) where T : Component
    {
        var loop = GameLoop.Current;
        if (loop == null) return;
        if (value == null) { loop.Services.Remove<Slot<T>>(); return; }
        var slot = loop.Services.Find<Slot<T>>();
        if (slot == null) loop.Services.Set(new Slot<T> { Value = value });
        else slot.Value = value;
    }

    /// <summary>Takes the slot for <paramref name="self"/> unless another live instance holds it.</summary>
    public static bool TakeIfFree<T>(T self) where T : Component
    {
        if (Get<T>() is { } held && held != self) return false;
        Set(self);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="self"/> holds it (call when it is destroyed).</summary>
    public static void Release<T>(T self) where T : Component
    {
        var loop = GameLoop.Current;
        if (loop?.Services.Find<Slot<T>>() is { } slot && slot.Value == self) loop.Services.Remove<Slot<T>>();
    }

    sealed class Slot<T> where T : Component { public T? Value; }
}
