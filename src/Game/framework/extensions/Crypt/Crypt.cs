using System.Security.Cryptography;
using System.Text;
using Library.API.Crypt;

namespace Library.API.Crypt
{
    /// <summary>A byte cipher whose key and vector are set beforehand.</summary>
    public interface ICrypt
    {
        byte[] Encrypt(byte[] content);

        byte[] Decrypt(byte[] content);
    }
}

namespace Library.Crypt
{
    /// <summary>The algorithm behind <see cref="Crypt"/>.</summary>
    public interface ICryptAdapter
    {
        byte[] Encrypt(byte[] content, byte[] key, byte[] iv);

        byte[] Decrypt(byte[] content, byte[] key, byte[] iv);
    }

    /// <summary>
    /// AES in CBC mode with PKCS#7 padding; the key's length picks AES-128, -192 or -256. The output is the bare
    /// ciphertext: no vector and no authentication tag, so it protects nothing against tampering.
    /// A fresh cipher per call, so any thread may use it.
    /// </summary>
    public sealed class HMacAes256 : ICryptAdapter
    {
        public byte[] Encrypt(byte[] content, byte[] key, byte[] iv)
        {
            using var aes = Create(key);
            return aes.EncryptCbc(content, iv, PaddingMode.PKCS7);
        }

        /// <exception cref="CryptographicException">The data is not whole blocks or its padding is wrong (a wrong key).</exception>
        public byte[] Decrypt(byte[] content, byte[] key, byte[] iv)
        {
            using var aes = Create(key);
            return aes.DecryptCbc(content, iv, PaddingMode.PKCS7);
        }

        private static Aes Create(byte[] key)
        {
            var aes = Aes.Create();
            aes.Key = key;
            return aes;
        }
    }

    /// <summary>
    /// The byte cipher facade: a key of 32 characters (its UTF-8 bytes) and a Base64 vector of 16 bytes, then
    /// the adapter does the work. Not safe to reconfigure while another thread ciphers.
    /// </summary>
    public sealed class Crypt : ICrypt
    {
        private ICryptAdapter? adapter;
        private byte[]? keyBytes;
        private byte[]? ivBytes;

        public void SetAdapter(ICryptAdapter adapter) => this.adapter = adapter;

        /// <exception cref="RuntimeException">The key is not 32 characters long.</exception>
        public void SetKey(string key)
        {
            if (key is null || key.Length != 32)
            {
                throw new RuntimeException("crypt key length must be 32");
            }

            keyBytes = Encoding.UTF8.GetBytes(key);
        }

        /// <exception cref="FormatException">The text is not Base64.</exception>
        /// <exception cref="RuntimeException">It does not decode to 16 bytes (the refused bytes stay stored).</exception>
        public void SetIV(string iv)
        {
            ArgumentNullException.ThrowIfNull(iv);
            ivBytes = Convert.FromBase64String(iv);
            if (ivBytes.Length != 16)
            {
                throw new RuntimeException("crypt iv length must be 16");
            }
        }

        public byte[] Encrypt(byte[] content)
        {
            if (keyBytes is null || ivBytes is null)
            {
                throw new RuntimeException("crypt key or iv is invalid");
            }

            return Adapter.Encrypt(content, keyBytes, ivBytes);
        }

        public byte[] Decrypt(byte[] content)
        {
            if (keyBytes is null || ivBytes is null)
            {
                throw new RuntimeException("crypt key ov iv is invalid");
            }

            return Adapter.Decrypt(content, keyBytes, ivBytes);
        }

        private ICryptAdapter Adapter => adapter ?? throw new RuntimeException("undefined crypt adapter");
    }
}
