using System.Security.Cryptography;
using System.Text;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Storage;

/// <summary>
/// Encrypts secret strings with AES-GCM under a random 256-bit key kept in its own file, readable
/// by the owner only (0600 on Unix; on Windows the per-user AppData folder guards it). The key
/// name is bound in as associated data, so a ciphertext copied to another key does not open.
/// </summary>
internal sealed class SecretBox(string keyPath, Action<string> warn, IClock clock)
{
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private byte[]? _key;

    public string KeyPath => keyPath;

    public string Seal(string name, string plainText)
    {
        var key = LoadKey(create: true)!;
        var plain = Encoding.UTF8.GetBytes(plainText);
        var sealedBytes = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize, plain.Length), sealedBytes.AsSpan(NonceSize + plain.Length), Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The plain text, or null (with a warning) when the value does not open.</summary>
    public string? Open(string name, string cipherText)
    {
        var key = LoadKey(create: false);
        if (key is null)
        {
            warn($"Stored secret \"{name}\" cannot be read: the key file is missing; it reads as absent.");
            return null;
        }
        try
        {
            var bytes = Convert.FromBase64String(cipherText);
            if (bytes.Length < NonceSize + TagSize)
            {
                throw new CryptographicException("too short");
            }
            var length = bytes.Length - NonceSize - TagSize;
            var plain = new byte[length];
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(bytes.AsSpan(0, NonceSize), bytes.AsSpan(NonceSize, length), bytes.AsSpan(NonceSize + length), plain, Encoding.UTF8.GetBytes(name));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            warn($"Stored secret \"{name}\" does not decrypt; it reads as absent.");
            return null;
        }
    }

    private byte[]? LoadKey(bool create)
    {
        if (_key is not null)
        {
            return _key;
        }
        if (File.Exists(keyPath))
        {
            var bytes = File.ReadAllBytes(keyPath);
            if (bytes.Length == KeySize)
            {
                TightenPermissions();
                return _key = bytes;
            }
            // A broken key opens nothing; keep it for inspection rather than overwrite it.
            var aside = AtomicFile.MoveAside(keyPath, "broken", clock.UtcNow);
            warn($"The secrets key file was damaged and was moved to {Path.GetFileName(aside)}.");
        }
        if (!create)
        {
            return null;
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(keyPath, key, OwnerOnly);
        return _key = key;
    }

    private void TightenPermissions()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if ((File.GetUnixFileMode(keyPath) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(keyPath, OwnerOnly);
        }
    }
}
