namespace Sumtopia.Platform.Ads;

/// <summary>One of our own things an ad card shows: a picture of the art set and the term of its name.</summary>
public sealed record AdItem(string Sprite, string NameTerm);
