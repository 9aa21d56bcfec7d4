using Velmora.Game.Platform;

namespace Velmora.Game.I18n;

/// <summary>
/// A text of the text table that remembers its id (and the values filled into its "{0}", "{1}" …), so
/// that the label or option it goes into is bound to the id once and follows every change of language.
/// A plain string converts to one without an id (a fixed text); used as a string it is just its text.
/// </summary>
public readonly record struct UiText(string? Id, string Text, object[]? Args = null)
{
    /// <summary>The row in the language the labels show, its placeholders filled with <paramref name="args"/>.</summary>
    public static UiText For(string id, params object[] args) =>
        args.Length == 0 ? new(id, LokalizationManager.TextOf(id)) : new(id, LokalizationManager.Format(id, args), args);

    /// <summary>Puts the text into a label, bound to its id when it has one.</summary>
    public void Into(Label label) => (label.Text, label.TextId, label.TextArgs) = (Text, Id, Args);

    public static implicit operator UiText(string text) => new(null, text);
    public static implicit operator string(UiText text) => text.Text;
    public override string ToString() => Text;
}
