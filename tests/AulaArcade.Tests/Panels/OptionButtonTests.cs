/*
 * Checks the look that each state method of OptionButton gives an answer button: background, index
 * label, mark, border and whether it can be clicked. Parts assembles a button by hand with
 * recognisable pictures, and a single theory calls the state method named in each row. Before the
 * call the parts are set against the expected result, so that a part the method leaves alone can
 * be told from one it sets.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Tests.Panels;

public class OptionButtonTests
{
    private sealed class Parts
    {
        public readonly OptionButton Option;
        public readonly Image Background;
        public readonly Button Button;
        /// <summary>
        /// The same picture starts on the background and the border, so finding it there afterwards
        /// means the sprite was not replaced.
        /// </summary>
        public readonly Texture2D Old = PanelFixture.Picture("old");

        public Parts()
        {
            var host = new GameHost();
            var go = host.CreateObject("Option");
            Background = go.AddComponent<Image>();
            Background.Sprite = Old;
            Button = go.AddComponent<Button>();
            Option = go.AddComponent<OptionButton>();
            Option.IndexText = host.CreateObject("Index", go.Transform).AddComponent<Label>();
            Option.AnswerImage = host.CreateObject("Mark", go.Transform).AddComponent<Image>();
            Option.AnswerBorder = host.CreateObject("Border", go.Transform).AddComponent<Image>();
            Option.AnswerBorder.Sprite = Old;
            // Each public texture field gets a picture carrying the field's own name, which lets
            // the rows name the expected sprite as text. A texture field added later is filled
            // without a change here.
            foreach (var f in typeof(OptionButton).GetFields().Where(f => f.FieldType == typeof(Texture2D)))
                f.SetValue(Option, PanelFixture.Picture(f.Name));
        }

        /// <summary>
        /// Compares by reference, so only the very picture set at the start counts as unchanged.
        /// </summary>
        public string? Sprite(Image image) => image.Sprite == Old ? "unchanged" : image.Sprite?.Name;
    }

    // Operation, background, index shown, mark (sprite or "hidden"), border (sprite+shown or "hidden"), interactable.
    [Theory]
    [InlineData("TextSelected", "TextSelectedSprite", true, "hidden", "unchanged", false)]
    [InlineData("TextNotSelectedUnlocked", "TextNotSelectedSprite", true, "hidden", "unchanged", true)]
    [InlineData("TextNotSelectedLocked", "TextNotSelectedSprite", true, "hidden", "unchanged", false)]
    [InlineData("TextRightAnswer", "TextRightAnswerSprite", false, "RightAnswerIcon", "unchanged", false)]
    [InlineData("TextWrongAnswer", "TextWrongAnswerSprite", false, "WrongAnswerIcon", "unchanged", false)]
    [InlineData("TrueFalseSelected", "TextSelectedSprite", null, null, "unchanged", false)]
    [InlineData("TrueFalseNotSelectedUnlocked", "TextNotSelectedSprite", null, null, "unchanged", true)]
    [InlineData("TrueFalseNotSelectedLocked", "TextNotSelectedSprite", null, null, "unchanged", false)]
    [InlineData("TrueFalseRightAnswer", "TextRightAnswerSprite", null, null, "unchanged", false)]
    [InlineData("TrueFalseWrongAnswer", "TextWrongAnswerSprite", null, null, "unchanged", false)]
    [InlineData("ImageSelected", "unchanged", null, null, "ImageSelectedSprite", false)]
    [InlineData("ImageNotSelectedUnlocked", "unchanged", null, null, "hidden", true)]
    [InlineData("ImageNotSelectedLocked", "unchanged", null, null, "hidden", false)]
    [InlineData("ImageRightAnswer", "unchanged", null, null, "ImageRightAnswerSprite", false)]
    [InlineData("ImageWrongAnswer", "unchanged", null, null, "ImageWrongAnswerSprite", false)]
    public void EachOfTheFifteenStatesShowsItsLook(string operation, string background, bool? indexShown, string? mark,
        string border, bool interactable)
    {
        // Each row gets new parts, so no state is carried over from another operation.
        var p = new Parts();
        // Start from the opposite of what the state should leave, so "unchanged" is visible as such.
        p.Option.IndexText!.GameObject.SetActive(indexShown != true);
        p.Option.AnswerImage!.GameObject.SetActive(true);
        // Starting from the opposite value proves that the method sets Interactable in both
        // directions.
        p.Button.Interactable = !interactable;

        // The method is looked up by name at run time, so renaming one on OptionButton breaks its
        // row only when the test runs.
        typeof(OptionButton).GetMethod(operation)!.Invoke(p.Option, null);

        Assert.Equal(background, p.Sprite(p.Background));
        // Null in a row means the method must not touch the label. The label then starts shown and
        // has to stay shown; for true it starts hidden, for false shown.
        if (indexShown != null) Assert.Equal(indexShown, p.Option.IndexText.GameObject.ActiveSelf);
        else Assert.True(p.Option.IndexText.GameObject.ActiveSelf); // started shown: left alone
        // A null mark is not checked at all, since the true/false and image states have no
        // expectation for it.
        if (mark == "hidden") Assert.False(p.Option.AnswerImage.GameObject.ActiveSelf);
        else if (mark != null)
        {
            Assert.True(p.Option.AnswerImage.GameObject.ActiveSelf);
            Assert.Equal(mark, p.Option.AnswerImage.Sprite?.Name);
        }
        // A hidden border is judged only by its active flag, and an unchanged one only by its
        // sprite. A named sprite must be both set and shown.
        if (border == "hidden") Assert.False(p.Option.AnswerBorder!.GameObject.ActiveSelf);
        else if (border != "unchanged")
        {
            Assert.True(p.Option.AnswerBorder!.GameObject.ActiveSelf);
            Assert.Equal(border, p.Option.AnswerBorder.Sprite?.Name);
        }
        else Assert.Equal("unchanged", p.Sprite(p.Option.AnswerBorder!));
        Assert.Equal(interactable, p.Button.Interactable);
    }
}
