using System.Security.Cryptography;
using System.Text;

namespace Tavrina.Server.Accounts;

/// <summary>Salted, slow password hashes (PBKDF2 with SHA-256), so a copied database does not give the passwords away.</summary>
internal static class PasswordHasher
{
    public const int Iterations = 210_000;
    private const int SaltSize = 16;
    private const int HashSize = 32;

    private static readonly HashAlgorithmName Algorithm = HashAlgorithmName.SHA256;

    // Hashed for unknown addresses too, so that the answer time does not tell which addresses have accounts.
    private static readonly PasswordHash Decoy = Hash("decoy password");

    public static PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        return new PasswordHash(salt, Derive(password, salt, Iterations, HashSize), Iterations);
    }

    public static bool Verify(string password, PasswordHash stored)
    {
        if (stored.Iterations <= 0 || stored.Hash.Length == 0)
        {
            return false;
        }

        var candidate = Derive(password, stored.Salt, stored.Iterations, stored.Hash.Length);
        return CryptographicOperations.FixedTimeEquals(candidate, stored.Hash);
    }

    /// <summary>Spends the same time as <see cref="Verify"/> and always fails.</summary>
    public static bool VerifyAgainstDecoy(string password)
    {
        Verify(password, Decoy);
        return false;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int size) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, Algorithm, size);
}
