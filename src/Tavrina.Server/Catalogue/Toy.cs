namespace Tavrina.Server.Catalogue;

/// <summary>A toy of the shop; <see cref="PictureName"/> is a file under the server's picture folder.</summary>
internal sealed record Toy(int Id, string Code, int Price, string Description, string PictureName);
