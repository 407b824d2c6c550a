namespace Relicvale.Authoring;

/// <summary>
/// The starting content of the authoring workbook: a few rows per sheet. The committed workbook is the
/// source of the tables from then on; this seed rebuilds it with <c>make-workbook</c>.
/// </summary>
public static class WorkbookContent
{
    public static readonly object?[] ItemHeader = ["Stage", "Level", "Key", "NameKR", "NameEn", "MaxCount", "ItemType", "ImgPath", "RealImgPath", "Params", "Desc"];
    public static readonly object?[] HelpHeader = ["Stage", "Key", "Title", "ImgPath", "Desc"];
    public static readonly object?[] StoryHeader = ["Key", "Stage", "Level", "Title", "SubTitle", "ImgPath", "Desc"];
    public static readonly object?[] WrongHeader = ["Stage", "Level", "Key", "Name", "ImgPath", "Desc"];

    // Item types: 0 people, 1 item, 2 structure, 3 changing picture.
    public static IReadOnlyList<XlsxWriter.Sheet> Sheets() =>
    [
        new("Item",
        [
            ItemHeader,
            [1, 1, 1101, "주먹도끼", "Hand axe", 2, 1, "Items/Stage01/hand_axe", "Real/hand_axe", "", "구석기 시대 사람들이 돌을 깨뜨려 만든 도구예요. 짐승을 잡거나 가죽을 벗길 때 썼어요."],
            [1, 1, 1102, "빗살무늬 토기", "Comb-pattern pottery", 1, 1, "Items/Stage01/comb_pottery", "Real/comb_pottery", "", "신석기 시대 사람들이 음식을 담거나 저장할 때 쓴 그릇이에요. 겉면에 빗살 같은 무늬가 있어요."],
            [1, 1, 1103, "움집", "Pit house", 1, 2, "Items/Stage01/pit_house", "", "", "신석기 시대 사람들이 땅을 파고 기둥을 세운 뒤 풀로 지붕을 덮어 지은 집이에요."],
            [1, 1, 1104, "가락바퀴", "Spindle whorl", 1, 1, "Items/Stage01/spindle_whorl", "", "1,2.5", "신석기 시대 사람들이 실을 뽑을 때 쓴 도구예요. 가운데 구멍에 막대를 끼워 돌렸어요."],
            [1, 2, 1201, "고인돌", "Dolmen", 1, 2, "Items/Stage01/dolmen", "Real/dolmen", "", "청동기 시대 족장의 무덤이에요. 큰 덮개돌을 여러 사람이 힘을 모아 옮겨서 만들었어요."],
            [1, 2, 1202, "반달 돌칼", "Half-moon stone knife", 2, 1, "Items/Stage01/stone_knife", "", "", "청동기 시대에 벼 이삭을 자를 때 쓴 반달 모양의 돌칼이에요."],
            [1, 2, 1203, "비파형 동검", "Mandolin-shaped bronze dagger", 1, 1, "Items/Stage01/bronze_dagger", "Real/bronze_dagger", "", "청동기 시대의 칼이에요. 악기 비파를 닮은 모양이라 이런 이름이 붙었어요."],
            [1, 2, 1204, "족장", "Chieftain", 1, 0, "Items/Stage01/chieftain", "", "", "청동기 시대에 마을을 이끌던 우두머리예요."],
            [2, 1, 2101, "첨성대", "Cheomseongdae Observatory", 1, 2, "Items/Stage02/cheomseongdae", "Real/cheomseongdae", "", "신라 선덕 여왕 때 하늘의 별을 살피려고 돌을 쌓아 만든 건축물이에요."],
            [2, 1, 2102, "금관", "Gold crown", 1, 1, "Items/Stage02/gold_crown", "Real/gold_crown", "", "신라의 왕이 쓰던 금으로 만든 관이에요. 나뭇가지와 사슴뿔 모양 장식이 있어요."],
            [2, 1, 2103, "광개토 대왕릉비", "Gwanggaeto Stele", 1, 2, "Items/Stage02/gwanggaeto_stele", "", "", "고구려 장수왕이 아버지 광개토 대왕의 업적을 새겨 세운 큰 비석이에요."],
        ]),
        new("Help",
        [
            HelpHeader,
            [2, 1, "찾기 놀이 방법", "Help/help01", "아래 목록에 있는 유물을 그림 속에서 찾아 눌러 보세요."],
            [2, 2, "화면 움직이기", "Help/help02", "화면을 끌어서 움직이고, 옆의 막대로 그림을 크게 또는 작게 볼 수 있어요."],
            [2, 3, "시간", "Help/help03", "정해진 시간 안에 모두 찾아야 해요. 시간이 다 되면 다시 도전할 수 있어요."],
        ]),
        new("Story",
        [
            StoryHeader,
            [11, 1, 1, "선사 시대", "돌로 도구를 만들던 때", "Story/story0101", "아주 먼 옛날, 사람들은 돌을 깨뜨리거나 갈아서 도구를 만들었어요. 함께 그 시대로 떠나 볼까요?"],
            [12, 1, 2, "청동기 시대", "청동을 처음 쓰던 때", "Story/story0102", "사람들이 청동으로 칼과 거울을 만들고, 벼농사를 짓기 시작했어요."],
            [21, 2, 1, "삼국 시대", "고구려, 백제, 신라", "Story/story0201", "세 나라가 서로 힘을 겨루며 저마다 멋진 문화를 꽃피웠어요."],
        ]),
        new("Wrong",
        [
            WrongHeader,
            [1, 1, 9101, "스마트폰", "Wrong/smartphone", "스마트폰은 아주 최근에 만들어졌어요. 선사 시대에는 없었답니다."],
            [1, 2, 9102, "자전거", "Wrong/bicycle", "자전거는 근대에 들어온 탈것이에요. 청동기 시대에는 없었어요."],
            [2, 1, 9201, "텔레비전", "Wrong/television", "텔레비전은 전기가 있어야 볼 수 있어요. 삼국 시대에는 없었어요."],
        ]),
    ];
}
