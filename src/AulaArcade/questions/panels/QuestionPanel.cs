using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>One of the ten question panels: the question, its option buttons and the confirm button.</summary>
public class QuestionPanel : Component
{
    public Label? QuestionNumberText;
    public Label? QuestionText;
    public Image? QuestionImage;
    /// <summary>Shown in the question picture's frame while the picture has not arrived.</summary>
    public GameObject? QuestionImagePlaceholder;
    /// <summary>Option buttons in display order; button i shows option i and carries an <see cref="OptionButton"/>.</summary>
    public Button[] OptionsButtons = [];
    public Button? SelectButton;

    public OptionButton? Option(int index) =>
        index >= 0 && index < OptionsButtons.Length ? OptionsButtons[index]?.GetComponent<OptionButton>() : null;

    /// <summary>Puts the question picture in its frame, or the placeholder while there is none.</summary>
    public void SetPicture(Texture2D? picture)
    {
        if (QuestionImage != null)
        {
            QuestionImage.Sprite = picture;
            QuestionImage.GameObject.SetActive(picture != null);
        }
        QuestionImagePlaceholder?.SetActive(picture == null);
    }
}
