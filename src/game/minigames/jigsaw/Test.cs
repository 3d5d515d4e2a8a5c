using System.Globalization;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>Fills the picture menu: one button per picture of "PuzzleTexture", in number order, each entering the puzzle.</summary>
public sealed class Test : Behaviour
{
    public GameObject? item;
    /// <summary>The menu whose <see cref="UIDragMenu.EnterGame"/> the buttons call.</summary>
    public UIDragMenu? menu;

    public readonly List<GameObject> Items = new();
    private readonly List<Texture2D> _waiting = new();

    protected override void Start()
    {
        // the pictures are painted in the background; their cards show them as they come
        PuzzlePictures.PaintAllInBackground();
        var sprites = Resources.LoadAll<Sprite>(PuzzlePictures.Folder);
        Engine.Current.Log.Info("------sprites = " + sprites.Length);
        if (item == null) return;
        foreach (var sprite in sprites.OrderBy(s => s.Name, NaturalOrder.Instance))
        {
            var go = Instantiate(item, Transform);
            go.Name = sprite.Name;
            go.SetActive(true);
            if (go.Transform.Find("Image")?.GameObject.GetComponent<UITexture>() is { } image)
            {
                image.Texture = sprite.Texture;
                image.UvRect = sprite.UvRect;
            }
            if (go.GetComponent<UIButton>() is { } button && menu != null)
                button.OnClick.Add(menu, nameof(UIDragMenu.EnterGame), sprite.Name);
            Items.Add(go);
            if (!PuzzlePictures.TryFinish(sprite.Texture)) _waiting.Add(sprite.Texture);
        }
        GetComponent<UIGrid>()?.Reposition();
    }

    protected override void Update()
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
            if (PuzzlePictures.TryFinish(_waiting[i])) _waiting.RemoveAt(i);
    }

    /// <summary>Pictures still being painted.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Names with numbers sort by the number ("2" before "10"); other names after them, alphabetically.</summary>
    public sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? x, string? y)
        {
            bool xn = int.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out int a);
            bool yn = int.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out int b);
            if (xn && yn) return a.CompareTo(b);
            if (xn != yn) return xn ? -1 : 1;
            return string.CompareOrdinal(x, y);
        }
    }
}
