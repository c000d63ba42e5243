namespace Tandrel.Title;

/// <summary>
/// One cell of the collection of found items: the item's picture once it has ever been picked up, a mystery
/// picture before; tapping it shows its name and description in the title menu. Whether it is found is decided
/// once, when the title opens.
/// </summary>
public sealed class ItemCollectionButton : Behaviour
{
    public int itemID;
    public string itemName = "";
    public string itemInfo = "";
    public Sprite? unknownIcon;
    public Sprite? itemIcon;
    public bool isUnknown = true;

    private TitleManager? titleManager;
    private Button? button;
    private Image? image;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        if (image is not null) image.sprite = unknownIcon;
    }

    protected override void Start()
    {
        titleManager = TitleManager.FindTitleManagerInWorld();
        button?.onClick.AddListener(() => titleManager?.SetItemInfo(this));
        bool[]? found = titleManager?.saveDataManager.GetData().foundItems;
        // A save whose list is shorter than the collection has not found what it does not hold.
        isUnknown = !(found is not null && itemID >= 0 && itemID < found.Length && found[itemID]);
    }

    protected override void Update()
    {
        if (image is not null) image.sprite = isUnknown ? unknownIcon : itemIcon;
    }
}
