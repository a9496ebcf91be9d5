/*
 * Creates the PostgreSQL table DataProtectionKeys, one row per key with a generated id, a name and
 * the key as XML text; rolling back drops the table.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class DataProtectionKeys : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // IdentityByDefaultColumn lets PostgreSQL number the rows but still accepts an
            // explicit Id. Such an insert does not advance the sequence, so a later generated
            // number can collide with it. FriendlyName and Xml may both be null, so a reader has
            // to allow for that.
            migrationBuilder.CreateTable(
                name: "DataProtectionKeys",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    FriendlyName = table.Column<string>(type: "text", nullable: true),
                    Xml = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DataProtectionKeys", x => x.Id);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The stored keys go with the table, so data protected with them can't be read
            // afterwards unless the keys are also kept elsewhere.
            migrationBuilder.DropTable(
                name: "DataProtectionKeys");
        }
    }
}
