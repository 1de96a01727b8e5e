using System.Globalization;
using System.Security.Cryptography;
using Library.API.IO;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Library.IO;

/// <summary>
/// The Blowfish whole-file cipher: the data and p zero bytes (p = 8 - n mod 8, so 1 to 8) ciphered in ECB,
/// then the byte p in the clear; n bytes become n + p + 1. The key is hexadecimal, 1 to 56 bytes. One keyed
/// cipher serves every call, so calls are serialised.
/// </summary>
public sealed class IOBlowFishCrypt : IIOCrypt
{
    private const int BlockBytes = 8;
    private const int MaxKeyBytes = 56;

    private readonly BlowfishEngine blowFishEncrypt = new();
    private readonly BlowfishEngine blowFishDecrypt = new();
    private readonly Lock gate = new();

    /// <exception cref="ArgumentException">The key is longer than 56 bytes, empty, or not hexadecimal.</exception>
    public IOBlowFishCrypt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] bytes = KeyBytes(key);
        if (bytes.Length > MaxKeyBytes)
        {
            throw new ArgumentException("Key too long. 56 bytes required.", nameof(key));
        }

        if (bytes.Length == 0)
        {
            throw new ArgumentException("the Blowfish key needs at least one byte (two hexadecimal digits)", nameof(key));
        }

        var keyParameter = new KeyParameter(Cycled(bytes));
        blowFishEncrypt.Init(true, keyParameter);
        blowFishDecrypt.Init(false, keyParameter);
    }

    public byte[] Encrypted(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int pad = BlockBytes - (data.Length % BlockBytes);
        var output = new byte[data.Length + pad + 1];
        data.CopyTo(output, 0);
        lock (gate)
        {
            ProcessBlocks(blowFishEncrypt, output, data.Length + pad);
        }

        output[^1] = (byte)pad;
        return output;
    }

    /// <exception cref="CryptographicException">The data is not in this cipher's framing.</exception>
    public byte[] Decrypted(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int body = data.Length - 1;
        if (data.Length == 0 || body % BlockBytes != 0 || data[^1] > body)
        {
            throw new CryptographicException($"the data could not be deciphered: {data.Length} bytes ending in {(data.Length == 0 ? "nothing" : data[^1])} is not Blowfish file framing");
        }

        var output = data[..body];
        lock (gate)
        {
            ProcessBlocks(blowFishDecrypt, output, body);
        }

        return output[..(body - data[^1])];
    }

    private static void ProcessBlocks(BlowfishEngine engine, byte[] buffer, int length)
    {
        for (int offset = 0; offset < length; offset += BlockBytes)
        {
            engine.ProcessBlock(buffer, offset, buffer, offset);
        }
    }

    // The key schedule reads the key bytes cyclically, so a key repeated to 4 bytes or more keys the same cipher;
    // the library refuses keys shorter than 4 bytes.
    private static byte[] Cycled(byte[] key)
    {
        int length = key.Length;
        while (length < 4)
        {
            length += key.Length;
        }

        return Enumerable.Range(0, length).Select(i => key[i % key.Length]).ToArray();
    }

    // Pairs of hexadecimal digits; a trailing odd digit is ignored.
    private static byte[] KeyBytes(string hex)
    {
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (!byte.TryParse(hex.AsSpan(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out bytes[i]))
            {
                throw new ArgumentException($"the Blowfish key must be hexadecimal; \"{hex.Substring(2 * i, 2)}\" is not", nameof(hex));
            }
        }

        return bytes;
    }
}
