namespace Velmora.Game.I18n;

/// <summary>
/// A layout text that remembers its text-table id, so that the label or option it goes into is bound
/// to the id once and follows every change of language. A plain string converts to one without an id
/// (a fixed or composed text); used as a string it is just its text.
/// </summary>
public readonly record struct UiText(string? Id, string Text)
{
    public static implicit operator UiText(string text) => new(null, text);
    public static implicit operator string(UiText text) => text.Text;
    public override string ToString() => Text;
}
