/*
 * Tests App.Protobuf by writing a small message to bytes and reading it back, and by giving it
 * input it must turn down with null. The message class is written by hand, so its tags, sizes and
 * equality have to agree with each other and with the bytes the round trip expects.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Library;

namespace Marvek.Game.Tests.Framework.Network;

public sealed class ProtobufTests
{
    [Fact]
    public void AMessage_RoundTripsThroughItsBytes()
    {
        var sent = new Student { Name = "Ann", Level = 300 };

        byte[]? bytes = App.Protobuf.Serializers(sent);
        var read = App.Protobuf.UnSerializers<Student>(bytes!);

        // Tag 0x0A is field 1 with a length (1 * 8 + 2), followed by length 3 and the text. Tag
        // 0x10 is field 2 as a varint (2 * 8 + 0). 300 is 2 * 128 + 44, so the low part comes
        // first with its continue bit, 0xAC, then 0x02.
        Assert.Equal([0x0A, 0x03, (byte)'A', (byte)'n', (byte)'n', 0x10, 0xAC, 0x02], bytes);
        Assert.Equal(sent, read);
    }

    public static TheoryData<string> Unreadable => new() { "truncated", "malformed varint", "not a message class", "no data" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void WhatCannotBeRead_GivesNull(string input)
    {
        // The truncated text claims five bytes but has one. The malformed varint has ten bytes
        // that all say another follows, more than a varint may have.
        object? read = input switch
        {
            "truncated" => App.Protobuf.UnSerializers<Student>([0x0A, 0x05, (byte)'A']),
            "malformed varint" => App.Protobuf.UnSerializers<Student>([0x10, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]),
            "not a message class" => App.Protobuf.UnSerializers([0x08, 0x01], typeof(string)),
            _ => App.Protobuf.UnSerializers<Student>(null!),
        };

        Assert.Null(read);
    }

    [Fact]
    public void WhatCannotBeWritten_GivesNull()
    {
        Assert.Null(App.Protobuf.Serializers<Student?>(null));
        Assert.Null(App.Protobuf.Serializers("not a message"));
    }

    /// <summary>A hand-written message: 1 name (text), 2 level (varint).</summary>
    private sealed class Student : IMessage<Student>
    {
        public string Name { get; set; } = string.Empty;

        public int Level { get; set; }

        /// <summary>
        /// Reading and writing must work without the descriptor, as it throws when touched.
        /// </summary>
        public MessageDescriptor Descriptor => throw new NotSupportedException("The test message has no descriptor.");

        public void MergeFrom(Student message)
        {
            Name = message.Name;
            Level = message.Level;
        }

        public void MergeFrom(CodedInputStream input)
        {
            uint tag;
            // ReadTag gives 0 at the end of the input. The cases are the full tags, 10 and 16, not
            // the field numbers.
            while ((tag = input.ReadTag()) != 0)
            {
                switch (tag)
                {
                    case 10:
                        Name = input.ReadString();
                        break;
                    case 16:
                        Level = input.ReadInt32();
                        break;
                    default:
                        // Steps over an unknown field's value so that the next read starts at a
                        // tag.
                        input.SkipLastField();
                        break;
                }
            }
        }

        public void WriteTo(CodedOutputStream output)
        {
            output.WriteTag(1, WireFormat.WireType.LengthDelimited);
            output.WriteString(Name);
            output.WriteTag(2, WireFormat.WireType.Varint);
            output.WriteInt32(Level);
        }

        /// <summary>
        /// Must match WriteTo byte for byte, since the output buffer is sized from it. For "Ann"
        /// and 300: 1 + 4 + 1 + 2 = 8, where the 4 includes the length byte.
        /// </summary>
        public int CalculateSize() => 1 + CodedOutputStream.ComputeStringSize(Name) + 1 + CodedOutputStream.ComputeInt32Size(Level);

        public Student Clone() => new() { Name = Name, Level = Level };

        /// <summary>
        /// Compares by value, which lets the round-trip test accept a different instance with the
        /// same fields.
        /// </summary>
        public bool Equals(Student? other) => other is not null && other.Name == Name && other.Level == Level;

        public override bool Equals(object? obj) => Equals(obj as Student);

        public override int GetHashCode() => HashCode.Combine(Name, Level);
    }
}
