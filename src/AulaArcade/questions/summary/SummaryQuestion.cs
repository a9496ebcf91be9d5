using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>The parts of one summary entry; a template fills only the parts it shows.</summary>
public class SummaryQuestion : Component
{
    public Label? QuestionNumberText;
    public Label? QuestionText;
    public Image? QuestionImage;
    public Label? RightAnswerText;
    public Image? RightAnswerImage;
    public Label? WrongAnswerText;
    public Image? WrongAnswerImage;

    public static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>A picture that never arrived leaves its frame empty rather than showing a stretched blank.</summary>
    public static void SetPicture(Image? image, Texture2D? picture)
    {
        if (image == null) return;
        image.Sprite = picture;
        image.GameObject.SetActive(picture != null);
    }
}
