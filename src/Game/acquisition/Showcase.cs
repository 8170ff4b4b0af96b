using System.Globalization;
using System.Numerics;
using Engine;
using Game.Ads;
using Game.State;
using Game.World;
using Project.Dialog;

namespace Game.Acquisition;

/// <summary>
/// The showroom: one catalogue car at a time on a stage, the view turned by a horizontal drag, its doors
/// and boot, and for an event car not owned the countdown of rewarded videos that unlocks it. The banner
/// hides while it is open.
/// </summary>
public sealed class Showcase : Singleton<Showcase>
{
    public const string RemainingSuffix = " Restantes";
    public const float SpinnerDegreesPerSecond = 500f;
    public const float DragDegreesPerUnit = 0.1f;
    public const string NoVideoMessage = "Nenhum vídeo disponível agora";

    public int currentCar;
    public SceneObject[] cars_showcase = [];
    public Transform? camera_Pivot;
    public SceneObject[] ActivateShowCaseGroup = [];
    public SceneObject[] desctivateShowCaseGroup = [];
    public UiText? txt_Nome;
    public UiText? txt_AdsCount;
    public SceneObject? pumpkin;
    public SceneObject? watch;
    public SceneObject? getcar;
    public SceneObject? loadIcon;
    public CarCustom? currentCarScript;
    /// <summary>The stage's idle turn while the showroom is closed; held still while the player turns the view.</summary>
    public Component? idleTurn;
    /// <summary>Degrees about the vertical axis the stage rests at while the showroom is open (the car's best side to the view).</summary>
    public float stageYaw;
    /// <summary>Says that no video could be had; up until the next press or car.</summary>
    public UiText? noVideoText;
    /// <summary>The shop's confirmation and its marks: they follow the car on show as it is now, owned or not.</summary>
    public UiButton? confirmButton;
    public SceneObject? buyMark;
    public SceneObject? ownedMark;
    public SceneObject? unlockedMark;

    // The car a video on its way was started for: its reward belongs to that car, whatever is on show then.
    private int _videoCar = -1;
    private Action? _onReward, _onNoReward, _onNoVideo;
    // Whether the car on show was owned when its controls were last set: taking it changes them at once.
    private bool _shownOwned;

    public bool IsOpen { get; private set; }
    public bool WaitingForVideo => _videoCar >= 0;

    protected override void OnUpdate()
    {
        if (loadIcon != null && loadIcon.ActiveInHierarchy)
        {
            loadIcon.Transform.Rotate(new Vector3(0f, 0f, -SpinnerDegreesPerSecond * Time.Delta));
            watch?.SetActive(false);
        }
        else if (watch != null)
        {
            watch.SetActive(getcar == null || !getcar.ActiveInHierarchy);
        }
        if (IsOpen && IsOwned(currentCar) != _shownOwned) ShowOwnership();
        if (camera_Pivot == null) return;
        var turn = Input.GetAxis(InputState.TouchX) * DragDegreesPerUnit;
        if (turn == 0f) return;
        var e = camera_Pivot.EulerAngles;
        camera_Pivot.EulerAngles = new Vector3(e.X, e.Y + turn, e.Z);
    }

    public void ShowcaseToggleActive(bool active)
    {
        IsOpen = active;
        foreach (var o in ActivateShowCaseGroup) o.SetActive(active);
        foreach (var o in desctivateShowCaseGroup) o.SetActive(!active);
        if (camera_Pivot != null) camera_Pivot.EulerAngles = Vector3.Zero;
        if (idleTurn != null) idleTurn.Enabled = !active;
        if (active) Monetise.topBanner?.Hide();
        else Monetise.topBanner?.Show();
    }

    public void ShowcaseChoose(int a)
    {
        currentCar = a;
        ShowcaseToggleActive(true);
        var entry = SaveGame.instance!.cars[a];
        if (txt_Nome != null) txt_Nome.Text = entry.nome;
        for (var i = 0; i < cars_showcase.Length; i++) cars_showcase[i].SetActive(i == a);
        // The idle turn left the stage at some angle; the car on show faces the view as it opens.
        if (idleTurn != null) idleTurn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, stageYaw * MathF.PI / 180f);
        noVideoText?.Owner.SetActive(false);
        if (IsUnlockable(a))
        {
            ShowCountdown(Counter(a));
            pumpkin?.SetActive(true);
        }
        else
        {
            pumpkin?.SetActive(false);
        }
        ShowOwnership();
    }

    // An owned car is in the garage already: the confirmation shows so and offers nothing more.
    private void ShowOwnership()
    {
        var owned = _shownOwned = IsOwned(currentCar);
        buyMark?.SetActive(!owned);
        ownedMark?.SetActive(owned);
        unlockedMark?.SetActive(owned);
        if (confirmButton != null)
        {
            // A locked event car is taken through its countdown, not the confirmation.
            confirmButton.Owner.SetActive(owned || !IsUnlockable(currentCar));
            confirmButton.Interactable = !owned;
        }
        if (owned) pumpkin?.SetActive(false);
    }

    /// <summary>Starts a rewarded video for the car on show; a video that brings no reward ends the wait all the same.</summary>
    public void ShowVideo()
    {
        if (WaitingForVideo) return;
        _videoCar = currentCar;
        noVideoText?.Owner.SetActive(false);
        loadIcon?.SetActive(true);
        RewardedPress.Show(_onReward ??= OnAdFinishedHandle, _onNoReward ??= OnNoReward, _onNoVideo ??= OnNoVideo);
    }

    /// <summary>The reward of a watched video: one video less for the car it was started for, if it is still to unlock.</summary>
    public void OnAdFinishedHandle()
    {
        var car = _videoCar >= 0 ? _videoCar : currentCar;
        _videoCar = -1;
        if (IsUnlockable(car))
        {
            var ads = Counter(car);
            if (ads > 0)
            {
                ads -= 10;
                SaveGame.instance!.cars[car].ads = ads;
                Runtime.Prefs.SetInt(SaveGame.CounterKey(car), ads);
            }
        }
        if (car == currentCar && IsUnlockable(car)) ShowCountdown(SaveGame.instance!.cars[car].ads);
        loadIcon?.SetActive(false);
        Monetise.rewardedVideo?.Request(false, null);
    }

    // Closed early, failed, not ready or no video at all: out of the waiting state, the video offered again.
    private void OnNoReward()
    {
        _videoCar = -1;
        loadIcon?.SetActive(false);
        if (IsUnlockable(currentCar)) ShowCountdown(SaveGame.instance!.cars[currentCar].ads);
    }

    // No fill, a failed load or none in time: the player is told, and may try again.
    private void OnNoVideo()
    {
        OnNoReward();
        if (noVideoText == null) return;
        noVideoText.Text = NoVideoMessage;
        noVideoText.Owner.SetActive(true);
    }

    public void BuyCar()
    {
        var dialog = DialogUI.instance!;
        dialog.btn_Yes!.OnClick.RemoveAllListeners();
        dialog.ExecuteDialog(LojaCarros.BoughtMessage, DialogUI.Type.Ok);
        dialog.btn_Yes.OnClick.AddListener(() => SaveGame.instance!.AddNewCarIfNotContains(currentCar));
    }

    public void OpenDoors(int value)
    {
        currentCarScript = currentCar >= 0 && currentCar < cars_showcase.Length
            ? cars_showcase[currentCar].GetComponent<CarCustom>()
            : null;
        currentCarScript?.ToggleDoor(value);
    }

    private void ShowCountdown(int ads)
    {
        watch?.SetActive(ads > 0);
        getcar?.SetActive(ads <= 0);
        if (txt_AdsCount != null) txt_AdsCount.Text = RemainingText(ads);
    }

    /// <summary>The videos still to watch for a counter; one already past its goal has none left.</summary>
    public static string RemainingText(int ads) => Math.Max(0, ads / 10).ToString(CultureInfo.InvariantCulture) + RemainingSuffix;

    private static bool IsOwned(int car)
    {
        var cars = SaveGame.instance?.cars;
        return cars != null && car >= 0 && car < cars.Length && cars[car].possui;
    }

    private static bool IsUnlockable(int car)
    {
        var cars = SaveGame.instance!.cars;
        return car >= 0 && car < cars.Length && cars[car].vip && !cars[car].possui;
    }

    // The preference store holds the player's progress: it wins over whatever a fresh save put in memory.
    private int Counter(int car)
    {
        var entry = SaveGame.instance!.cars[car];
        return entry.ads = Runtime.Prefs.GetInt(SaveGame.CounterKey(car), entry.ads);
    }
}
