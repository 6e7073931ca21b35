/*
 * Checks how the avatar link, a number given as text, selects the sprite of an image, and what the
 * built-in picture list looks like. The constructor sets up a canvas with the picture list and one
 * slot holding an Image and the show_HeadImage under test; tests call 显示头像 on the slot and compare
 * the image's sprite with AvatarPictures.All.
 */
using 序列化统一;
using QuizGame.Client.social;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.social;

public sealed class AvatarTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-avatar-").FullName;
    private readonly GameRuntime _runtime;
    private readonly show_HeadImage _slot;
    private readonly Image _image;

    public AvatarTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        var root = _runtime.CreateObject("Canvas");
        head_imagelist.AddTo(root);
        var slot = new GameObject("头像", root);
        _image = slot.AddComponent<Image>();
        _slot = slot.AddComponent<show_HeadImage>();
    }

    /// <summary>
    /// Numbers up to 43 are the picture's index. Larger ones map differently: 44 gives 22 and 88
    /// gives 44, half of each, while 1000 ends at 44, the last of the 45 pictures.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("43", 43)]
    [InlineData("44", 22)]
    [InlineData("88", 44)]
    [InlineData("1000", 44)]
    public void An_avatar_number_shows_its_picture(string link, int picture)
    {
        _slot.显示头像(link, "天真无邪", true);
        Assert.Same(AvatarPictures.All[picture], _image.Sprite);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("http://x")]
    [InlineData("")]
    [InlineData(null)]
    public void A_link_that_is_no_picture_number_leaves_the_picture(string? link)
    {
        // Picture 7 is shown first so that keeping it can be told apart from falling back to
        // picture 0.
        _slot.显示头像("7", "", false);
        _slot.显示头像(link, "", false);
        Assert.Same(AvatarPictures.All[7], _image.Sprite);
    }

    [Fact]
    public void The_picture_list_starts_with_one_animal_picture_per_nickname_animal()
    {
        Assert.Equal(AvatarAnimals.PictureCount, AvatarPictures.All.Count);
        Assert.Equal(AvatarAnimals.Names.Count, AnimalAvatars.All().Count());
    }

    [Fact]
    public void The_title_and_the_frame_flag_change_nothing()
    {
        _slot.显示头像("5", "天真无邪", true);
        var withFrame = _image.Sprite;
        // Picture 9 comes in between, so the last call has to set picture 5 again and cannot pass
        // by leaving the sprite alone.
        _slot.显示头像("9", "", false);
        _slot.显示头像("5", "", false);
        Assert.Same(withFrame, _image.Sprite);
    }

    [Fact]
    public void The_45_pictures_are_distinct_round_and_ringed_in_white()
    {
        var pictures = AvatarPictures.All;
        Assert.Equal(45, pictures.Count);
        Assert.Equal(45, pictures.Select(p => p.Name).Distinct().Count());
        // The first shape's colour alone must tell any two pictures apart.
        Assert.Equal(45, pictures.Select(p => p.Shapes[0].Color).Distinct().Count());
        Assert.All(pictures, p =>
        {
            // The ring is the last shape in the list, so shapes added to a picture have to go
            // before it.
            var ring = p.Shapes[^1];
            Assert.Equal((8f, QuizGame.Engine.Rendering.Rgba.White), (ring.OutlineWidth, ring.OutlineColor));
            Assert.True(p.Shapes.Count >= 8, $"{p.Name} is too plain");
        });
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
