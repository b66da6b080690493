using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>
/// The hub's backdrop picture on screens of several shapes: it keeps its proportions, follows the width on a screen
/// wider than 2:1 and the height otherwise, and always covers the screen; on the game's own size it stands as drawn.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class BackdropSizePlayTests
{
    [Theory]
    [InlineData(1280, 720, AspectRatioSource.BasedOnHeight)]
    [InlineData(1920, 1080, AspectRatioSource.BasedOnHeight)]
    [InlineData(2400, 1080, AspectRatioSource.BasedOnWidth)]
    [InlineData(1440, 720, AspectRatioSource.BasedOnHeight)] // exactly 2:1 still follows the height
    public void The_backdrop_keeps_its_proportions_and_covers_the_screen(int width, int height, AspectRatioSource follows)
    {
        using var game = GameDriver.Boot(width: width, height: height);
        HubSteps.NewPlayerOnHub(game);
        var picture = game.Find<Background>()!.tex_bg!;
        game.Step(2);

        Assert.Equal(follows, picture.KeepAspectRatio);
        var scale = game.Find<UIRoot>()!.PixelScale;
        float screenWidth = width / scale, screenHeight = height / scale;
        Assert.True(picture.Width >= screenWidth - 1 && picture.Height >= screenHeight - 1,
            $"a {picture.Width} × {picture.Height} picture leaves a {screenWidth} × {screenHeight} screen uncovered");
        Assert.Equal((float)Background.PictureWidth / Background.PictureHeight, (float)picture.Width / picture.Height, 2);
        if (width == Background.ContentWidth && height == Background.ContentHeight)
            Assert.Equal((Background.PictureWidth, Background.PictureHeight), (picture.Width, picture.Height));
    }
}
