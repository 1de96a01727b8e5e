/*
 * Checks the ciphers and hashes against published vectors and pins how each one pads, frames and
 * reports failure. The classes differ in their inputs: some keys are Base64, the Blowfish key is
 * hex, and Crypt takes its key as plain text. They differ in their errors too, since most throw
 * while the DES class logs and returns null, which is why the tests capture the log. Vectors prove
 * the algorithm, and round trips with chosen lengths prove the padding.
 */
using System.Security.Cryptography;
using System.Text;
using Library;
using Library.Crypt;
using Library.Hash;
using IOAESCrypt = Library.IO.IOAESCrypt;
using IOBlowFishCrypt = Library.IO.IOBlowFishCrypt;
using IODESCrypt = Library.IO.IODESCrypt;

namespace Marvek.Game.Tests.Framework.Extensions;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

public sealed class CipherTests : IDisposable
{
    /// <summary>
    /// 32 bytes is the length this Rijndael needs for its key and also for its vector, because its
    /// block is 256 bits wide.
    /// </summary>
    private static readonly byte[] Zero32 = new byte[32];
    private static readonly string Zero32Base64 = Convert.ToBase64String(Zero32);

    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    private static string B64(string hex) => Convert.ToBase64String(Hex(hex));

    // Rijndael with a 256-bit block and key: Gladman's example and the first variable-key vector.
    [Theory]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe", "3243f6a8885a308d313198a2e03707344a4093822299f31d0082efa98ec4e6c8", "a49406115dfb30a40418aafa4869b7c6a886ff31602a7dd19c889dc64f7e4e7a")]
    [InlineData("8000000000000000000000000000000000000000000000000000000000000000", "0000000000000000000000000000000000000000000000000000000000000000", "e62abce069837b65309be4eda2c0e149fe56c07b7082d3287f592c4a4927a277")]
    public void Rijndael256_MatchesPublishedVectors_BlockByBlock(string key, string plain, string cipher)
    {
        var crypt = new IOAESCrypt(B64(key), Zero32Base64);

        // The same block is enciphered twice in a row, so a chaining mode would show up as a
        // different second half.
        byte[] twoBlocks = crypt.Encrypted(Hex(plain + plain));

        // ECB: each 32-byte block alone, then one whole block of padding.
        Assert.Equal(96, twoBlocks.Length);
        Assert.Equal(Hex(cipher + cipher), twoBlocks[..64]);
        Assert.Equal(Hex(plain + plain), crypt.Decrypted(twoBlocks));
    }

    /// <summary>
    /// Padding adds 1 to 32 bytes and is never left out, so a full block grows by another: 31 bytes
    /// give 32, but 32 give 64. Empty input still gives one block.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(31, 32)]
    [InlineData(32, 64)]
    [InlineData(33, 64)]
    public void Rijndael_PadsToWholeBlocks_AndReadsBack(int length, int ciphered)
    {
        var crypt = new IOAESCrypt(Zero32Base64, Zero32Base64);
        byte[] data = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();

        byte[] output = crypt.Encrypted(data);

        Assert.Equal(ciphered, output.Length);
        Assert.Equal(data, crypt.Decrypted(output));
    }

    [Fact]
    public void Rijndael_RefusesBadKeysAndVectors_AndAWrongKeyFailsClearly()
    {
        Assert.Throws<CryptographicException>(() => new IOAESCrypt(Convert.ToBase64String(new byte[20]), Zero32Base64));
        // 16 bytes would suit AES, but the vector here must match the 32-byte block.
        Assert.Throws<CryptographicException>(() => new IOAESCrypt(Zero32Base64, Convert.ToBase64String(new byte[16])));
        Assert.Throws<FormatException>(() => new IOAESCrypt("not base64!", Zero32Base64));

        byte[] ciphered = new IOAESCrypt(Zero32Base64, Zero32Base64).Encrypted("the player's notes"u8.ToArray());
        var other = new IOAESCrypt(B64("8000000000000000000000000000000000000000000000000000000000000000"), Zero32Base64);

        // The wrong key deciphers to noise whose padding does not check out, and that is reported
        // as a key problem instead of returning garbage.
        var wrongKey = Assert.Throws<CryptographicException>(() => other.Decrypted(ciphered));
        Assert.Contains("another key", wrongKey.Message);
        // 33 bytes is not a multiple of 32, so the length alone is enough to refuse it, whatever
        // the key.
        Assert.Contains("whole number", Assert.Throws<CryptographicException>(() => other.Decrypted(new byte[33])).Message);
    }

    // Eric Young's Blowfish ECB vectors.
    [Theory]
    [InlineData("0000000000000000", "0000000000000000", "4EF997456198DD78")]
    [InlineData("FFFFFFFFFFFFFFFF", "FFFFFFFFFFFFFFFF", "51866FD5B85ECB8A")]
    [InlineData("3000000000000000", "1000000000000001", "7D856F9A613063F2")]
    [InlineData("0123456789ABCDEF", "1111111111111111", "61F9C3802281B096")]
    [InlineData("F0", "FEDCBA9876543210", "F9D5BBACEB31EDDE")]
    [InlineData("F0E1D2", "FEDCBA9876543210", "E9FBE5722A823AB5")]
    [InlineData("F0E1D2C3B4", "FEDCBA9876543210", "B39E44481BDB1E6E")]
    public void Blowfish_MatchesPublishedVectors_WithItsClearPadByte(string key, string plain, string cipher)
    {
        // The key is hex text of varying length: the cases run from one byte (F0) to eight.
        var crypt = new IOBlowFishCrypt(key);

        byte[] output = crypt.Encrypted(Hex(plain));

        // Eight plain bytes get a whole block of zero padding, then the pad length in the clear.
        Assert.Equal(17, output.Length);
        Assert.Equal(Hex(cipher), output[..8]);
        Assert.Equal(8, output[^1]);
        Assert.Equal(Hex(plain), crypt.Decrypted(output));
    }

    /// <summary>
    /// The pad is 8 - length % 8, so 1 to 8 bytes, and one more byte stores it. For 13 bytes: 13 +
    /// 3 + 1 = 17. For none: 0 + 8 + 1 = 9.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 8)]
    [InlineData(5, 9, 3)]
    [InlineData(8, 17, 8)]
    [InlineData(13, 17, 3)]
    public void Blowfish_FramesAnyLength(int length, int ciphered, int pad)
    {
        // This key has 17 hex digits, so an odd count is accepted as well.
        var crypt = new IOBlowFishCrypt("0123456789ABCDEF0");
        byte[] data = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();

        byte[] output = crypt.Encrypted(data);

        Assert.Equal(ciphered, output.Length);
        Assert.Equal(pad, output[^1]);
        Assert.Equal(data, crypt.Decrypted(output));
    }

    [Fact]
    public void Blowfish_RefusesLongKeysAndBadFraming()
    {
        // 114 hex digits make 57 bytes, one over the limit.
        Assert.Equal("Key too long. 56 bytes required. (Parameter 'key')", Assert.Throws<ArgumentException>(() => new IOBlowFishCrypt(new string('A', 114))).Message);
        var crypt = new IOBlowFishCrypt("01");

        Assert.Throws<CryptographicException>(() => crypt.Decrypted([]));
        // A valid frame is a multiple of 8 plus the pad byte, such as 9 or 17; ten bytes cannot be
        // one, and neither can an empty array.
        Assert.Throws<CryptographicException>(() => crypt.Decrypted(new byte[10]));
        byte[] padTooLong = new byte[9];
        // The length of 9 is valid, so this gets past the length check and fails on the pad, which
        // may not exceed the block of 8.
        padTooLong[^1] = 9;
        Assert.Throws<CryptographicException>(() => crypt.Decrypted(padTooLong));
    }

    [Fact]
    public void Des_MatchesTheClassicVector_AndLogsInsteadOfThrowing()
    {
        // Key 133457799BBCDFF1, plaintext 0123456789ABCDEF: the textbook DES example. CBC with a zero vector
        // ciphers the first block alone; PKCS#7 then adds a full block.
        var crypt = new IODESCrypt(B64("133457799BBCDFF1"), B64("0000000000000000"));

        // The result can be null because this class reports failure that way; the key here is
        // valid.
        byte[] output = crypt.Encrypted(Hex("0123456789ABCDEF"))!;

        Assert.Equal(16, output.Length);
        Assert.Equal(Hex("85E813540F0AB405"), output[..8]);
        Assert.Equal(Hex("0123456789ABCDEF"), crypt.Decrypted(output));
        Assert.Empty(log.Errors);

        // DES takes 8-byte keys, so both calls below fail inside the class. Each returns null and
        // logs one error, hence the count of two.
        var sixteenByteKey = new IODESCrypt(Convert.ToBase64String(new byte[16]), B64("0000000000000000"));
        Assert.Null(sixteenByteKey.Encrypted([1, 2, 3]));
        Assert.Null(sixteenByteKey.Decrypted(new byte[8]));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("IODESCrypt:")));
    }

    [Fact]
    public void Aes256Cbc_MatchesTheNistVector_AsBareCiphertext()
    {
        // SP 800-38A, F.2.5, first block.
        byte[] key = Hex("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4");
        byte[] iv = Hex("000102030405060708090a0b0c0d0e0f");
        var adapter = new HMacAes256();

        byte[] output = adapter.Encrypt(Hex("6bc1bee22e409f96e93d7e117393172a"), key, iv);

        // 16 plain bytes become two blocks because full input gets a whole block of padding.
        // Nothing else is added: no IV in front and no authentication tag behind, so the caller
        // must keep the IV to decrypt.
        Assert.Equal(32, output.Length);
        Assert.Equal(Hex("f58c4c04d6e5f1ba779eabfb5f7bfbd6"), output[..16]);
        Assert.Equal(Hex("6bc1bee22e409f96e93d7e117393172a"), adapter.Decrypt(output, key, iv));
        // 15 bytes is short of one 16-byte block.
        Assert.Throws<CryptographicException>(() => adapter.Decrypt(new byte[15], key, iv));
    }

    [Fact]
    public void Crypt_ChecksItsKeyVectorAndAdapter_ThenRoundTrips()
    {
        var crypt = new Crypt();
        // The adapter is missing too at this point, but the key and IV are checked first, so their
        // message is the one that appears.
        Assert.Equal("crypt key or iv is invalid", Assert.Throws<RuntimeException>(() => crypt.Encrypt([1])).Message);
        Assert.Equal("crypt key ov iv is invalid", Assert.Throws<RuntimeException>(() => crypt.Decrypt([1])).Message);
        Assert.Equal("crypt key length must be 32", Assert.Throws<RuntimeException>(() => crypt.SetKey(new string('k', 31))).Message);
        Assert.Equal("crypt iv length must be 16", Assert.Throws<RuntimeException>(() => crypt.SetIV(Convert.ToBase64String(new byte[15]))).Message);

        // The key is 32 plain characters, while the vector is Base64 text that must decode to 16
        // bytes.
        crypt.SetKey("0123456789abcdef0123456789abcdef");
        crypt.SetIV(Convert.ToBase64String(new byte[16]));
        Assert.Equal("undefined crypt adapter", Assert.Throws<RuntimeException>(() => crypt.Encrypt([1])).Message);

        crypt.SetAdapter(new HMacAes256());
        byte[] ciphered = crypt.Encrypt("hello"u8.ToArray());
        // Five bytes are padded up to a single block.
        Assert.Equal(16, ciphered.Length);
        Assert.Equal("hello"u8.ToArray(), crypt.Decrypt(ciphered));
    }

    // RFC 1321's test suite.
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    public void Md5_MatchesRfc1321_ThroughTextBytesAndFile(string input, string digest)
    {
        var hash = new Hash();
        string file = Path.GetTempFileName();
        try
        {
            // WriteAllText writes UTF-8 without a byte order mark, so the file holds the same
            // bytes as the array below and all three digests must agree.
            File.WriteAllText(file, input);

            Assert.Equal(digest, hash.StringMd5(input));
            Assert.Equal(digest, hash.ByteMd5(Encoding.UTF8.GetBytes(input)));
            Assert.Equal(digest, hash.FileMd5(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Md5OfAFile_StreamsPastOneBlock_AndAMissingFileIsAnIOError()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The cast wraps modulo 256, for example 37 * 7 = 259 becomes 3, which fills the file
            // with a varied but repeatable pattern.
            byte[] data = Enumerable.Range(0, 40_000).Select(i => (byte)(i * 7)).ToArray();
            File.WriteAllBytes(file, data);

            Assert.Equal(Convert.ToHexString(MD5.HashData(data)), Md5.ParseFile(file));
        }
        finally
        {
            File.Delete(file);
        }

        // The file was deleted in the finally block, so this is the missing-file case. ThrowsAny
        // is used because the exception is a subclass of IOException.
        Assert.ThrowsAny<IOException>(() => Md5.ParseFile(file));
    }

    // jBCrypt's and OpenBSD's published pairs.
    [Theory]
    [InlineData("", "$2a$06$DCq7YPn5Rq63x1Lad4cll.TV4S6ytwfsfvkgY8jIucDrjc8deX1s.")]
    [InlineData("U*U", "$2a$05$CCCCCCCCCCCCCCCCCCCCC.E5YPO9kmyuRGyh0XouQYb4YMJKvyOeW")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "$2a$06$.rCVZVOThsIa97pEDOxvGuRRgzG64bvtJ0938xuqzv18d3ZpQhstC")]
    public void Bcrypt_ChecksPublishedHashes(string password, string published)
    {
        var hash = new Hash();

        // The cost and salt are read from the published text itself, so the salt held by this Hash
        // plays no part in checking.
        Assert.True(hash.Check(password, published));
        Assert.False(hash.Check(password + "x", published));
    }

    [Fact]
    public void Bcrypt_MakesWithTheStoredSalt_SoOneInputGivesOneText()
    {
        var hash = new Hash();

        string first = hash.Make("secret");
        string second = hash.Make("secret");

        Assert.StartsWith("$2a$06$", hash.GenerateSalt);
        // The prefix with the cost takes 7 characters and the salt 22, which makes 29. The digest
        // adds 31 more, giving the 60 below.
        Assert.Equal(29, hash.GenerateSalt.Length);
        Assert.Equal(60, first.Length);
        Assert.StartsWith("$2a$06$", first);
        // Equal only because the instance reuses its stored salt; a fresh salt per call would give
        // two different texts that both pass Check.
        Assert.Equal(first, second);
        Assert.StartsWith(hash.GenerateSalt, first);
        Assert.True(hash.Check("secret", first));
        Assert.False(hash.Check("Secret", first));

        // Changing the factor also replaces the salt made at cost 6, since the cost is written in
        // the salt's prefix and Make would otherwise go on using the old one.
        hash.SetFactor(4);
        Assert.StartsWith("$2a$04$", hash.Make("secret"));
        hash.SetGenerateSalt(string.Empty);
        Assert.StartsWith("$2a$04$", hash.GenerateSalt);
        Assert.Contains("between 4 and 31", Assert.ThrowsAny<ArgumentException>(() => hash.SetFactor(3)).Message);
    }
}
