namespace Sumtopia.Core.Ui;

/// <summary>A full-screen view opened by the layer controller.</summary>
public abstract class BaseLayer : BaseView
{
}
