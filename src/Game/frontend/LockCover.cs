using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Marks the cover that shows a level button as locked. The list finds it by this mark, not by its
/// place among the button's children, which change as the button gains its tags and labels.
/// </summary>
public sealed class LockCover : Component
{
    /// <summary>The lock cover among <paramref name="button"/>'s children, or none.</summary>
    public static SceneObject? Of(SceneObject button)
    {
        foreach (var child in button.Children)
            if (child.GetComponent<LockCover>() is not null) return child;
        return null;
    }
}
