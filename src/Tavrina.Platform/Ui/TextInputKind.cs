/*
 * Selects which typed characters TextInput accepts and whether it shows dots.
 */
namespace Tavrina.Platform;

public enum TextInputKind
{
    Standard,
    Email,
    Password,
    Number,
}
