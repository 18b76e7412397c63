namespace Sumtopia.Core.Ui;

/// <summary>Base of every input record handed to a view when it opens.</summary>
public class BaseViewInput
{
}
