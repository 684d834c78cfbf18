using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The first-run panel that asks for the player's name, the one the online game shows. It stays up,
/// with a cover that keeps the menu's buttons out of reach, until a name is confirmed; only an empty
/// name, one space or three spaces are refused, and the name is kept exactly as typed.
/// </summary>
public sealed class NickName : Component
{
    public GameObject? NickNamePanel;
    public TextField? NameField;
    public UiButton? SetNameButton;
    public GameObject? BlockRaycastObj;

    protected override void Start()
    {
        bool ask = !Prefs.HasKey(SavedKeys.Player_Nick);
        NickNamePanel?.SetActive(ask);
        BlockRaycastObj?.SetActive(ask);
        if (SetNameButton is not null) SetNameButton.onClick = SetName;
        if (NameField is not null) NameField.onSubmit = () => { if (SetNameButton?.interactable == true) SetName(); };
    }

    protected override void Update()
    {
        if (Prefs.HasKey(SavedKeys.Player_Nick) || SetNameButton is null) return;
        string text = NameField?.text ?? "";
        SetNameButton.interactable = text is not ("" or " " or "   ");
    }

    public void SetName()
    {
        string text = NameField?.text ?? "";
        Log("PlayerName = " + text);
        Prefs.SetString(SavedKeys.Player_Nick, text);
        NickNamePanel?.SetActive(false);
        BlockRaycastObj?.SetActive(false);
    }
}
