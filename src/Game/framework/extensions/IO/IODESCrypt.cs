using System.Security.Cryptography;
using Engine;
using Library.API.IO;

namespace Library.IO;

/// <summary>
/// The DES whole-file cipher: CBC with the stored 8-byte vector, PKCS#7 padding, bare ciphertext. It never
/// raises: a failure is logged and the result is null. A fresh cipher per call, so any thread may use it.
/// </summary>
public sealed class IODESCrypt : IIOCrypt
{
    private readonly byte[] desrgbKey;
    private readonly byte[] desrgbIv;

    /// <exception cref="FormatException">A text is not Base64.</exception>
    public IODESCrypt(string key, string iv)
    {
        desrgbKey = Convert.FromBase64String(key);
        desrgbIv = Convert.FromBase64String(iv);
    }

    public byte[]? Encrypted(byte[] data) => Run(data, encrypt: true);

    public byte[]? Decrypted(byte[] data) => Run(data, encrypt: false);

    private byte[]? Run(byte[] data, bool encrypt)
    {
        try
        {
            using var des = DES.Create();
            using var transform = encrypt ? des.CreateEncryptor(desrgbKey, desrgbIv) : des.CreateDecryptor(desrgbKey, desrgbIv);
            using var buffer = new MemoryStream();
            using (var stream = new CryptoStream(buffer, transform, CryptoStreamMode.Write))
            {
                stream.Write(data);
                stream.FlushFinalBlock();
            }

            return buffer.ToArray();
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Log.Error($"IODESCrypt: {(encrypt ? "enciphering" : "deciphering")} failed: {e.Message}");
            return null;
        }
    }
}
