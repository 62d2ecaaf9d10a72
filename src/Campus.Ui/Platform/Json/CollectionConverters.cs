/*
 * Converts JSON arrays to and from array and list fields. Each converter checks or writes the
 * brackets itself and leaves the elements to CollectionReading, which calls the element converter
 * once per item. That element converter may itself be a collection converter, so int[][] nests
 * without extra code. A JsonFieldError from an element gets the element's index on its way out.
 */
using System.Text.Json;

namespace Campus.Ui.Platform.Json;

internal sealed class ArrayConverter<TElement>(JsonValueConverter<TElement> element) : JsonValueConverter<TElement[]?>
{
    public override TElement[]? Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch("an array", ref reader);
        }

        var items = new List<TElement>();
        CollectionReading.ReadElements(ref reader, element, items);
        return items.ToArray();
    }

    /// <summary>
    /// Applies to a null inside an outer array: [[1],null] read as int[][] gives a second element
    /// of length 0.
    /// </summary>
    public override TElement[]? ReadNullElement() => [];

    public override void Write(Utf8JsonWriter writer, TElement[]? value, int depth)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            for (var i = 0; i < value.Length; i++)
            {
                // Depth is passed on unchanged, so only records count towards the nesting limit.
                CollectionReading.WriteElement(writer, element, value[i], depth, i);
            }
        }

        writer.WriteEndArray();
    }
}

internal sealed class ListConverter<TElement>(JsonValueConverter<TElement> element) : JsonValueConverter<List<TElement>?>
{
    public override List<TElement>? Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch("an array", ref reader);
        }

        var items = new List<TElement>();
        CollectionReading.ReadElements(ref reader, element, items);
        return items;
    }

    public override List<TElement>? ReadNullElement() => [];

    public override void Write(Utf8JsonWriter writer, List<TElement>? value, int depth)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            for (var i = 0; i < value.Count; i++)
            {
                CollectionReading.WriteElement(writer, element, value[i], depth, i);
            }
        }

        writer.WriteEndArray();
    }
}

internal static class CollectionReading
{
    public static void ReadElements<TElement>(ref Utf8JsonReader reader, JsonValueConverter<TElement> element, List<TElement> items)
    {
        // Enters on the opening bracket and leaves on the closing one. An element converter must
        // stop on its value's last token, or this Read would step into the middle of a value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                items.Add(reader.TokenType == JsonTokenType.Null ? element.ReadNullElement() : element.Read(ref reader));
            }
            catch (JsonFieldError error)
            {
                // The failed element was not added, so Count is its index: for [1,2,"x"] as
                // integers the segment is [2].
                throw error.AtIndex(items.Count);
            }
        }
    }

    public static void WriteElement<TElement>(Utf8JsonWriter writer, JsonValueConverter<TElement> element, TElement value, int depth, int index)
    {
        try
        {
            element.Write(writer, value, depth);
        }
        catch (JsonFieldError error)
        {
            throw error.AtIndex(index);
        }
    }
}
