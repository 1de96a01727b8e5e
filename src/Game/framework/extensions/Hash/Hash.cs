using System.Security.Cryptography;
using System.Text;
using Library.API.Hash;

namespace Library.API.Hash
{
    /// <summary>Password hashes (bcrypt) and MD5 digests.</summary>
    public interface IHash
    {
        string GenerateSalt { get; }

        string Make(string input);

        bool Check(string input, string hash);

        string FileMd5(string path);

        string ByteMd5(byte[] bytes);

        string StringMd5(string input);
    }
}

namespace Library.Hash
{
    /// <summary>
    /// bcrypt in the "$2a$" form and MD5 digests as 32 upper-case hexadecimal digits. Every <see cref="Make"/>
    /// uses the stored salt, so one input always makes the same text until the salt is replaced.
    /// </summary>
    public sealed class Hash : IHash
    {
        private const int DefaultFactor = 6;

        private string generateSalt = string.Empty;

        /// <summary>The stored salt; its cost is the cost of every hash made.</summary>
        public string GenerateSalt => generateSalt;

        public void SetGenerateSalt(string salt)
        {
            if (!string.IsNullOrEmpty(salt))
            {
                generateSalt = salt;
            }
        }

        /// <exception cref="ArgumentOutOfRangeException">The factor is not 4 to 31.</exception>
        public void SetFactor(int factor) => generateSalt = BCrypt.Net.BCrypt.GenerateSalt(factor, 'a');

        public string Make(string input)
        {
            if (generateSalt.Length == 0)
            {
                SetFactor(DefaultFactor);
            }

            return BCrypt.Net.BCrypt.HashPassword(input, generateSalt);
        }

        public bool Check(string input, string hash) => BCrypt.Net.BCrypt.Verify(input, hash);

        public string FileMd5(string path) => Md5.ParseFile(path);

        public string ByteMd5(byte[] bytes) => Md5.ParseByte(bytes);

        public string StringMd5(string input) => Md5.ParseString(input);
    }

    /// <summary>MD5 digests as 32 upper-case hexadecimal digits.</summary>
    public static class Md5
    {
        private const int BlockBytes = 16 * 1024;

        /// <summary>The digest of the stored bytes, streamed in 16 KiB blocks.</summary>
        public static string ParseFile(string path)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BlockBytes);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var block = new byte[BlockBytes];
            int read;
            while ((read = stream.Read(block, 0, block.Length)) > 0)
            {
                md5.AppendData(block, 0, read);
            }

            return Convert.ToHexString(md5.GetHashAndReset());
        }

        public static string ParseByte(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

        public static string ParseString(string input) => ParseByte(Encoding.UTF8.GetBytes(input));
    }
}
