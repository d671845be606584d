/*
 * Pins how the space and grey records map JSON keys to members, and two values computed from a
 * space record. Many keys differ from the member they fill, such as coolness for isInteresting or
 * type for investment, so a renamed attribute would otherwise lose data quietly. Records are
 * either built directly or parsed through JsonHelper; no client or connection is involved.
 */
using System.Numerics;

namespace Brimvale.Tests.net;

public class WebSocketRecordsTests
{
    /// <summary>
    /// Only the bit worth 16 counts, whatever else is set: 17 is 16 + 1 and 144 is 128 + 16, while
    /// 15 sets the four bits below it.
    /// </summary>
    [Theory]
    [InlineData(16, true)]
    [InlineData(17, true)]
    [InlineData(144, true)]
    [InlineData(15, false)]
    [InlineData(0, false)]
    public void Centre_space_is_flag_16(long flags, bool expected) =>
        Assert.Equal(expected, new SpaceWebSocketEntity { flags = flags }.IsCenterSpace());

    [Fact]
    public void WorldPosition_leaves_displacements_out()
    {
        // Displacements are non-zero so that adding them would show, as 3.5 and -1.5.
        var record = new SpaceWebSocketEntity { X = 3, Y = -2, Z = 0, displacementX = 0.5f, displacementY = 0.5f };
        Assert.Equal(new Vector3(3, -2, 0), record.WorldPosition);
    }

    [Fact]
    public void Keys_bind_every_member()
    {
        // The height of 1280.5 needs a floating-point member, and logo_last_changed stays text
        // even though it holds digits.
        var s = JsonHelper.getObject<SpaceWebSocketEntity>("""
            {"id":1,"space_id":2,"interest_id":3,"space_name":"n","x":4,"y":5,"z":6,"x_disp":0.5,"y_disp":0.25,
             "z_disp":0.125,"logo_id":-1,"logo_last_changed":"42","logo_image_type":"png","type":2,"flags":128,
             "coolness":2,"color":"#FF0000","size_factor":1.5,"last_post_info":{"post_id":9,"attachment":{"id":7,"type":2,
             "width":720,"height":1280.5,"video_extension":"mp4","extension":"jpg","has_thumb":true,
             "video_url_path_hash":"v","url_path_hash":"p","hls_path":"h","share_path":"s","duration":30}}}
            """);

        Assert.Equal((1L, 2L, 3L, "n", 4L, 5L, 6L, 0.5f, 0.25f, 0.125f), (s.uniqueId, s.ID, s.interestId, s.spaceName, s.X, s.Y, s.Z, s.displacementX, s.displacementY, s.displacementZ));
        Assert.Equal((-1L, "42", "png", 2, 128L, (int?)2, "#FF0000", 1.5f), (s.logoId, s.logoLastChanged, s.imageType, s.investment, s.flags, s.isInteresting, s.dominantColor, s.sizeFactor));
        var a = s.lastPostInfo!.Attachment!;
        Assert.Equal(9, s.lastPostInfo.Id);
        Assert.Equal((7, 2, 720f, 1280.5f, "mp4", "jpg", true), (a.Id, a.Type, a.Width, a.Height, a.VideoExtention, a.Extension, a.HasThumb));
        Assert.Equal(("v", "p", "h", "s", 30L), (a.VideoPath, a.Path, a.HlsPath, a.SharePath, a.duration));
    }

    [Fact]
    public void Grey_keys_bind_every_member()
    {
        // This record is read from a top-level array, through the list helper rather than the
        // single-object one.
        var g = JsonHelper.getJsonArrayList<GreyWebSocketEntity>("""
            [{"id":1,"space_id":2,"zoom_level":3,"user_id":4,"x":5,"y":6,"z":7,"x_disp":0.5,"y_disp":0.25,"z_disp":0.125,
              "logo_id":8,"logo_last_changed":"9","flags":16,"coolness":1,"logo_image_type":"png","color":"#000000",
              "size_factor":2,"space_count":11}]
            """)[0];

        Assert.Equal((1L, 2L, 3L, (long?)4, 5L, 6L, 7L), (g.id, g.spaceID, g.zoomLevel, g.userID, g.X, g.Y, g.Z));
        Assert.Equal((0.5f, 0.25f, 0.125f, 8L, "9", 16L, (int?)1), (g.displacementX, g.displacementY, g.displacementZ, g.logoId, g.logoLastChanged, g.flags, g.isInteresting));
        Assert.Equal(("png", "#000000", 2f, 11), (g.imageType, g.dominantColor, g.sizeFactor, g.SpaceCount));
        // An absent user_id has to stay null, so that it can be told from a real id of 0.
        Assert.Null(JsonHelper.getObject<GreyWebSocketEntity>("{}").userID);
    }
}
