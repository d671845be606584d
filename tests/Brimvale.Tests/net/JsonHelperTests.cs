/*
 * Checks how JsonHelper turns JSON into entities and writes objects back as text. The reading
 * tests pass raw literals holding nulls, unknown keys, a date-like text or a cut-off array, and
 * look at the entity or the exception. The writing tests use the private nested types: Node goes
 * to the writer that follows properties, Fields to the one that follows fields.
 */
using Newtonsoft.Json;

namespace Brimvale.Tests.net;

public class JsonHelperTests
{
    [Fact]
    public void Array_reading_skips_nulls_and_unknown_keys()
    {
        var list = JsonHelper.getJsonArrayList<SpaceWebSocketEntity>(
            """[{"id": 5, "coolness": null, "x": null, "last_post_info": null, "whatever": [1]}, {"id": 6, "coolness": 0}]""");

        Assert.Equal(2, list.Count);
        Assert.Equal(5, list[0].uniqueId);
        // The key coolness lands in isInteresting, and a null there must stay distinct from the 0
        // the second element sends.
        Assert.Null(list[0].isInteresting);
        Assert.Null(list[0].lastPostInfo);
        Assert.Equal(0, list[1].isInteresting);
    }

    [Fact]
    public void Object_reading_tolerates_null_in_a_number_member() =>
        Assert.Equal(3, JsonHelper.getObject<SpaceWebSocketEntity>("""{"id": 3, "flags": null}""").uniqueId);

    [Fact]
    public void Date_like_texts_are_kept_as_sent() =>
        Assert.Equal("2021-03-04T05:06:07Z",
            JsonHelper.getObject<SpaceWebSocketEntity>("""{"logo_last_changed": "2021-03-04T05:06:07Z"}""").logoLastChanged);

    [Fact]
    public void Malformed_text_throws() =>
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJsonArrayList<BlockData>("[{\"id\": 1,"));

    [Fact]
    public void Compact_writer_leaves_out_loops()
    {
        var node = new Node { Name = "a" };
        node.Self = node;
        Assert.Equal("""{"Name":"a"}""", JsonHelper.objectToJsonNew(node));
    }

    [Fact]
    public void Field_writer_writes_public_fields_under_their_names()
    {
        Assert.Equal("""{"count":2,"label":"x"}""", JsonHelper.objectToJson(new Fields { count = 2, label = "x" }));
        // The array is wrapped in an object under the key array, and the null label is written
        // out.
        Assert.Equal("""{"array":[{"count":1,"label":null}]}""", JsonHelper.arrayToJson(new[] { new Fields { count = 1 } }));
    }

    private sealed class Node
    {
        public string? Name { get; set; }
        public Node? Self { get; set; }
    }

    private sealed class Fields
    {
        public int count;
        public string? label;
        /// <summary>
        /// Holds 9 so that it would show in the expected text if the field writer took properties
        /// too.
        /// </summary>
        public int Hidden { get; set; } = 9;
    }
}
