namespace Tavrina.Server.Catalogue;

/// <summary>A garment of the shop; <see cref="Size"/> is usually S, M, L or XL but may be any label.</summary>
internal sealed record Garment(int Id, string Code, int Price, string Description, string Size, string PictureName);
