using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The work notices are switched on in groups by the upgrade scenes (a bus swap shows the paint, the
/// new-bus and the waiting notice at once). This shows only the one that says what is happening now:
/// the first shown in <see cref="Order"/>, with its text matched to what else is shown, so a repaint
/// that also fits the lights says both. Once the first of the order (the work is done) has been shown,
/// the work notices stay quiet until every notice is down: the garage keeps its spray on a moment
/// after the notice of the finished work. The active flags stay as the scenes set them.
/// </summary>
public sealed class OneCaption : Component, IFrameUpdate
{
    /// <summary>Notices in precedence order; each one's label text is what it says alone.</summary>
    public SceneObject[] Order { get; set; } = [];

    /// <summary>What the first notice shown says when another one is shown with it (by their names).</summary>
    public Dictionary<(string First, string With), string> Together { get; set; } = new();

    private UiElement[][]? _elements;
    private UiLabel?[] _labels = [];
    private string[] _alone = [];
    private bool _done;

    public void FrameUpdate(float dt)
    {
        if (_elements is null)
        {
            _elements = Order.Select(o => o.SelfAndDescendants().SelectMany(c => c.GetComponents<UiElement>()).ToArray()).ToArray();
            _labels = _elements.Select(es => es.OfType<UiLabel>().FirstOrDefault()).ToArray();
            _alone = _labels.Select(l => l?.Text ?? "").ToArray();
        }
        var chosen = SceneObject.IndexOfActive(Order);
        if (chosen == 0) _done = true;
        else if (chosen < 0) _done = false;
        else if (_done) chosen = -1;
        for (var k = 0; k < Order.Length; k++)
            foreach (var e in _elements[k]) e.Enabled = k == chosen;
        if (chosen < 0 || _labels[chosen] is not { } label) return;
        label.Text = _alone[chosen];
        for (var k = chosen + 1; k < Order.Length; k++)
            if (Order[k].ActiveInHierarchy && Together.TryGetValue((Order[chosen].Name, Order[k].Name), out var text))
            {
                label.Text = text;
                break;
            }
    }
}
