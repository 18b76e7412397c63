namespace Sumtopia.Core.Ui;

/// <summary>A view template a controller can create: the registered template's name and the view type on its root.</summary>
public sealed record ViewTemplate(Type ViewType, string TemplateName)
{
    public static ViewTemplate Of<T>(string templateName) where T : BaseView => new(typeof(T), templateName);

    public bool Matches(Type viewType) => viewType.IsAssignableFrom(ViewType);
}
