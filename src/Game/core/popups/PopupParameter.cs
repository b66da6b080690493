namespace KV.Core.Popups;

/// <summary>The input of a popup's show; one subclass per popup that takes input.</summary>
public abstract class PopupParameter
{
}

/// <summary>The parameter of popups shown without input.</summary>
public sealed class EmptyPopupParameter : PopupParameter
{
}
