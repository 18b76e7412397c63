namespace Sumtopia.Questions.Views;

/// <summary>
/// How many counting icons go in each row: up to five, or exactly ten, in one row; six to nine as five and the
/// rest, so a child sees a full hand first; eleven and more as ten and the rest.
/// </summary>
public readonly record struct CountingRows(int First, int Second)
{
    public const int RowCapacity = 10;

    /// <summary>Two full rows are all the view has room for.</summary>
    public const int MaxIcons = 2 * RowCapacity;

    private const int Hand = 5;

    public bool IsDoubleLine => Second > 0;

    public int Total => First + Second;

    public static CountingRows For(int count)
    {
        if (count <= 0) return new CountingRows(0, 0);
        if (count > Hand && count < RowCapacity) return new CountingRows(Hand, count - Hand);
        if (count <= RowCapacity) return new CountingRows(count, 0);
        // 20 is ten and ten, not ten and none; larger counts cannot be drawn and are shown as the full 20
        if (count >= MaxIcons) return new CountingRows(RowCapacity, RowCapacity);
        return new CountingRows(RowCapacity, count % RowCapacity);
    }
}
