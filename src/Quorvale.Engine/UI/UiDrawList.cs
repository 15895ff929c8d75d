namespace Quorvale.Engine.UI;

/// <summary>The frame's draw commands in drawing order (later ones on top).</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public int Count => _commands.Count;

    public void Add(in UiDrawCommand command)
    {
        if (command.Colour.A <= 0f || command.Rect.Intersect(command.Clip).IsEmpty)
        {
            return; // invisible, or wholly outside its clip (rows scrolled out of a list)
        }
        _commands.Add(command);
    }

    public void Clear() => _commands.Clear();

    /// <summary>Every line of text drawn, in order.</summary>
    public IEnumerable<string> Texts() => _commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.TextSlice);

    /// <summary>Commands drawn by one element.</summary>
    public IEnumerable<UiDrawCommand> By(RectTransform element) => _commands.Where(c => ReferenceEquals(c.Element, element));
}
