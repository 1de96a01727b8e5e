using System.Security.Cryptography;
using Library.API.IO;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Library.IO;

/// <summary>
/// The Rijndael whole-file cipher: a 256-bit block (not AES's 128), a 16-, 24- or 32-byte key, ECB, PKCS#7
/// padding to 32 bytes, so a ciphered file is always a non-empty multiple of 32 bytes. The vector must be
/// 32 bytes although ECB does not use it. One cipher state serves every call, so calls are serialised.
/// </summary>
public sealed class IOAESCrypt : IIOCrypt
{
    private const int BlockBytes = 32;

    private readonly byte[] desrgbKey;
    private readonly PaddedBufferedBlockCipher aesEncrypt;
    private readonly PaddedBufferedBlockCipher aesDecrypt;
    private readonly Lock gate = new();

    /// <exception cref="FormatException">A text is not Base64.</exception>
    /// <exception cref="CryptographicException">The key is not 16, 24 or 32 bytes, or the vector not 32.</exception>
    public IOAESCrypt(string key, string iv)
    {
        desrgbKey = Convert.FromBase64String(key);
        byte[] desrgbIv = Convert.FromBase64String(iv);
        if (desrgbKey.Length is not (16 or 24 or 32))
        {
            throw new CryptographicException($"the file cipher's key must be 16, 24 or 32 bytes, not {desrgbKey.Length}");
        }

        if (desrgbIv.Length != BlockBytes)
        {
            throw new CryptographicException($"the file cipher's initialisation vector must be {BlockBytes} bytes, not {desrgbIv.Length}");
        }

        aesEncrypt = Transform(forEncryption: true);
        aesDecrypt = Transform(forEncryption: false);
    }

    public byte[] Encrypted(byte[] data) => Run(aesEncrypt, data);

    /// <exception cref="CryptographicException">The data is not a whole number of blocks, or its padding is wrong (a wrong key).</exception>
    public byte[] Decrypted(byte[] data) => Run(aesDecrypt, data);

    private PaddedBufferedBlockCipher Transform(bool forEncryption)
    {
        var cipher = new PaddedBufferedBlockCipher(new RijndaelEngine(BlockBytes * 8), new Pkcs7Padding());
        cipher.Init(forEncryption, new KeyParameter(desrgbKey));
        return cipher;
    }

    private byte[] Run(PaddedBufferedBlockCipher cipher, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (gate)
        {
            try
            {
                return cipher.DoFinal(data);
            }
            catch (DataLengthException e)
            {
                cipher.Reset();
                throw new CryptographicException($"the data could not be deciphered: {data.Length} bytes is not a whole number of {BlockBytes}-byte blocks", e);
            }
            catch (CryptoException e)
            {
                cipher.Reset();
                throw new CryptographicException("the data could not be deciphered: it is damaged or was ciphered with another key", e);
            }
        }
    }
}
