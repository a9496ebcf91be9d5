using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>
/// One answer button of a question panel. Three families share the class: text buttons (a number, a text and a
/// right/wrong mark), true/false buttons (background only) and picture buttons (a picture with a frame).
/// Each family has five looks: selected, not selected and unlocked, not selected and locked, right and wrong.
/// </summary>
public class OptionButton : Component
{
    public Label? IndexText;
    public Label? OptionText;
    /// <summary>Right/wrong mark on text buttons.</summary>
    public Image? AnswerImage;
    /// <summary>The option picture on picture buttons.</summary>
    public Image? OptionImage;
    /// <summary>Frame around the picture on picture buttons.</summary>
    public Image? AnswerBorder;
    /// <summary>Shown behind the picture while it has not arrived.</summary>
    public GameObject? OptionImagePlaceholder;

    public Texture2D? TextSelectedSprite;
    public Texture2D? TextNotSelectedSprite;
    public Texture2D? TextRightAnswerSprite;
    public Texture2D? TextWrongAnswerSprite;
    public Texture2D? ImageSelectedSprite;
    public Texture2D? ImageRightAnswerSprite;
    public Texture2D? ImageWrongAnswerSprite;
    public Texture2D? RightAnswerIcon;
    public Texture2D? WrongAnswerIcon;

    private Image? Background => GetComponent<Image>();
    private Button? OwnButton => GetComponent<Button>();

    // ---------------------------------------------------------------- text family

    public void TextSelected() => TextLook(TextSelectedSprite, interactable: false);
    public void TextNotSelectedUnlocked() => TextLook(TextNotSelectedSprite, interactable: true);
    public void TextNotSelectedLocked() => TextLook(TextNotSelectedSprite, interactable: false);
    public void TextRightAnswer() => TextResult(TextRightAnswerSprite, RightAnswerIcon);
    public void TextWrongAnswer() => TextResult(TextWrongAnswerSprite, WrongAnswerIcon);

    private void TextLook(Texture2D? background, bool interactable)
    {
        SetBackground(background);
        Show(IndexText, true);
        Show(AnswerImage, false);
        SetInteractable(interactable);
    }

    private void TextResult(Texture2D? background, Texture2D? icon)
    {
        SetBackground(background);
        Show(IndexText, false);
        if (AnswerImage != null)
        {
            AnswerImage.Sprite = icon;
            Show(AnswerImage, true);
        }
        SetInteractable(false);
    }

    // ---------------------------------------------------------------- true/false family

    public void TrueFalseSelected() => TrueFalseLook(TextSelectedSprite, interactable: false);
    public void TrueFalseNotSelectedUnlocked() => TrueFalseLook(TextNotSelectedSprite, interactable: true);
    public void TrueFalseNotSelectedLocked() => TrueFalseLook(TextNotSelectedSprite, interactable: false);
    public void TrueFalseRightAnswer() => TrueFalseLook(TextRightAnswerSprite, interactable: false);
    public void TrueFalseWrongAnswer() => TrueFalseLook(TextWrongAnswerSprite, interactable: false);

    private void TrueFalseLook(Texture2D? background, bool interactable)
    {
        SetBackground(background);
        SetInteractable(interactable);
    }

    // ---------------------------------------------------------------- picture family

    public void ImageSelected() => ImageLook(ImageSelectedSprite, shown: true, interactable: false);
    public void ImageNotSelectedUnlocked() => ImageLook(ImageSelectedSprite, shown: false, interactable: true);
    public void ImageNotSelectedLocked() => ImageLook(ImageSelectedSprite, shown: false, interactable: false);
    public void ImageRightAnswer() => ImageLook(ImageRightAnswerSprite, shown: true, interactable: false);
    public void ImageWrongAnswer() => ImageLook(ImageWrongAnswerSprite, shown: true, interactable: false);

    private void ImageLook(Texture2D? frame, bool shown, bool interactable)
    {
        if (AnswerBorder != null)
        {
            AnswerBorder.Sprite = frame;
            Show(AnswerBorder, shown);
        }
        SetInteractable(interactable);
    }

    /// <summary>Puts the option's picture on the button; the placeholder stays until the picture exists.</summary>
    public void SetPicture(Texture2D? picture)
    {
        if (OptionImage != null)
        {
            OptionImage.Sprite = picture;
            Show(OptionImage, picture != null);
        }
        OptionImagePlaceholder?.SetActive(picture == null);
    }

    // ---------------------------------------------------------------- helpers

    private void SetBackground(Texture2D? sprite)
    {
        var background = Background;
        if (background != null) background.Sprite = sprite;
    }

    private void SetInteractable(bool on)
    {
        var button = OwnButton;
        if (button != null) button.Interactable = on;
    }

    private static void Show(Component? part, bool on) => part?.GameObject.SetActive(on);
}
